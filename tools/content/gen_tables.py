#!/usr/bin/env python3
"""Generates the game's configuration tables (content/Datas/bin_*.json, except the save defaults bin_archive_*)
and the localisation of their keys (content/Localization/game_tables.json).

Run from the repository root:  python3 tools/content/gen_tables.py
Everything is deterministic: running it twice gives the same files.
"""
import hashlib
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lang import LANGS, T, same, fmt, join, grouped  # noqa: E402
from power import blast_felt, enemy_blast, place_of, recommended, table_power  # noqa: E402

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
DATAS = os.path.join(ROOT, "content", "Datas")
LOC = os.path.join(ROOT, "content", "Localization")

texts = {}  # localisation key -> {language: text}


def key(k, t):
    texts[k] = t
    return k


def S(v):
    return str(v)


def F(v):
    """A float cell written in the invariant culture's shortest form."""
    r = repr(float(v))
    return r[:-2] if r.endswith(".0") else r


# ---------------------------------------------------------------------------------------------------------------
# Goods
# ---------------------------------------------------------------------------------------------------------------
props = []


def prop(pid, ptype, star, name, param=0, sprite=None):
    props.append({"ID": pid, "Name": key("P_" + pid, name), "PropType": S(ptype), "Star": S(star),
                  "Sprite": sprite or pid, "Param": S(param)})


prop("61001", 1, 2, T("手榴彈", "Grenade", "Grenade", "수류탄", "Граната", "Granate", "手榴弾", "Granada", "Granada"))
prop("61002", 1, 3, T("火箭彈", "Rocket", "Roquette", "로켓탄", "Ракета", "Rakete", "ロケット弾", "Foguete", "Cohete"))
prop("62001", 1, 2, T("急救包", "First Aid Kit", "Trousse de soins", "구급상자", "Аптечка", "Verbandskasten", "救急キット", "Kit médico", "Botiquín"))
prop("62002", 1, 4, T("復活幣", "Revive Coin", "Pièce de résurrection", "부활 코인", "Монета воскрешения", "Wiederbelebungsmünze", "復活コイン", "Moeda de reviver", "Moneda de revivir"))
prop("62003", 1, 1, T("掃蕩卡", "Sweep Card", "Carte de balayage", "소탕권", "Карта зачистки", "Säuberungskarte", "掃討カード", "Cartão de varredura", "Tarjeta de barrido"))
prop("63001", 3, 1, T("體力", "Energy", "Énergie", "에너지", "Энергия", "Energie", "スタミナ", "Energia", "Energía"))
prop("63002", 3, 1, T("金幣", "Coins", "Pièces", "골드", "Монеты", "Münzen", "コイン", "Moedas", "Monedas"))
prop("63003", 3, 4, T("鑽石", "Diamonds", "Diamants", "다이아몬드", "Алмазы", "Diamanten", "ダイヤ", "Diamantes", "Diamantes"))
prop("63004", 3, 2, T("經驗", "Experience", "Expérience", "경험치", "Опыт", "Erfahrung", "経験値", "Experiência", "Experiencia"))
prop("66101", 2, 2, T("初級傭兵經驗卡", "Basic Merc XP Card", "Carte XP mercenaire basique", "초급 용병 경험 카드", "Базовая карта опыта наёмника", "Söldner-EP-Karte (Basis)", "傭兵経験カード（初級）", "Cartão XP de mercenário básico", "Tarjeta XP de mercenario básica"), 100)
prop("66102", 2, 3, T("中級傭兵經驗卡", "Advanced Merc XP Card", "Carte XP mercenaire avancée", "중급 용병 경험 카드", "Улучшенная карта опыта наёмника", "Söldner-EP-Karte (Fortgeschritten)", "傭兵経験カード（中級）", "Cartão XP de mercenário avançado", "Tarjeta XP de mercenario avanzada"), 500)
prop("66103", 2, 4, T("高級傭兵經驗卡", "Elite Merc XP Card", "Carte XP mercenaire d'élite", "고급 용병 경험 카드", "Элитная карта опыта наёмника", "Söldner-EP-Karte (Elite)", "傭兵経験カード（上級）", "Cartão XP de mercenário de elite", "Tarjeta XP de mercenario de élite"), 2000)

PART_CATS = [
    T("槍管", "Barrel", "Canon", "총열", "Ствол", "Lauf", "バレル", "Cano", "Cañón"),
    T("槍機", "Bolt", "Culasse", "노리쇠", "Затвор", "Verschluss", "ボルト", "Ferrolho", "Cerrojo"),
    T("彈匣", "Magazine", "Chargeur", "탄창", "Магазин", "Magazin", "マガジン", "Carregador", "Cargador"),
    T("槍托", "Stock", "Crosse", "개머리판", "Приклад", "Schaft", "ストック", "Coronha", "Culata"),
    T("瞄具", "Sight", "Viseur", "조준기", "Прицел", "Visier", "照準器", "Mira", "Mira"),
]
GRADES = [
    T("普通", "Common", "commun", "일반", "обычный", "gewöhnlich", "ノーマル", "comum", "común"),
    T("精良", "Fine", "raffiné", "고급", "хороший", "fein", "上質", "refinado", "refinado"),
    T("稀有", "Rare", "rare", "희귀", "редкий", "selten", "レア", "raro", "raro"),
    T("史詩", "Epic", "épique", "영웅", "эпический", "episch", "エピック", "épico", "épico"),
    T("傳說", "Legendary", "légendaire", "전설", "легендарный", "legendär", "レジェンド", "lendário", "legendario"),
]
for band in range(1, 6):
    for c in range(1, 6):
        prop("64%d%02d" % (band, c), 4, band, fmt(T("{0}（{1}）", "{0} ({1})", "{0} ({1})", "{0} ({1})", "{0} ({1})", "{0} ({1})", "{0}（{1}）", "{0} ({1})", "{0} ({1})"), PART_CATS[c - 1], GRADES[band - 1]))

MAT_CATS = [
    T("頭盔材料", "Helmet Plating", "Blindage de casque", "헬멧 소재", "Пластины шлема", "Helmplatten", "ヘルメット素材", "Placas de capacete", "Placas de casco"),
    T("防彈衣材料", "Vest Weave", "Tissage de gilet", "방탄복 소재", "Ткань жилета", "Westengewebe", "ベスト素材", "Trama de colete", "Tejido de chaleco"),
    T("手套材料", "Glove Leather", "Cuir de gants", "장갑 소재", "Кожа перчаток", "Handschuhleder", "グローブ素材", "Couro de luvas", "Cuero de guantes"),
    T("戰靴材料", "Boot Sole", "Semelle de bottes", "전투화 소재", "Подошва ботинок", "Stiefelsohle", "ブーツ素材", "Sola de bota", "Suela de bota"),
    T("瞄準鏡材料", "Scope Lens", "Lentille de lunette", "조준경 렌즈", "Линза прицела", "Zielfernrohrlinse", "スコープレンズ", "Lente de mira", "Lente de mira"),
]
for q in range(1, 6):
    for c in range(1, 6):
        prop("65%d%02d" % (q, c), 5, q, fmt(T("{0}（{1}）", "{0} ({1})", "{0} ({1})", "{0} ({1})", "{0} ({1})", "{0} ({1})", "{0}（{1}）", "{0} ({1})", "{0} ({1})"), MAT_CATS[c - 1], GRADES[q - 1]))

PROP_IDS = {p["ID"] for p in props}

# ---------------------------------------------------------------------------------------------------------------
# Weapons
# ---------------------------------------------------------------------------------------------------------------
TYPE_NAMES = {
    1: T("突擊步槍", "assault rifle", "fusil d'assaut", "돌격소총", "штурмовая винтовка", "Sturmgewehr", "アサルトライフル", "fuzil de assalto", "fusil de asalto"),
    2: T("狙擊步槍", "sniper rifle", "fusil de précision", "저격소총", "снайперская винтовка", "Scharfschützengewehr", "スナイパーライフル", "rifle de precisão", "rifle de francotirador"),
    3: T("手榴彈", "grenade", "grenade", "수류탄", "граната", "Granate", "手榴弾", "granada", "granada"),
    4: T("火箭筒", "rocket launcher", "lance-roquettes", "로켓 발사기", "гранатомёт", "Raketenwerfer", "ロケットランチャー", "lança-foguetes", "lanzacohetes"),
    5: T("戰術刀", "combat knife", "couteau de combat", "전투용 나이프", "боевой нож", "Kampfmesser", "コンバットナイフ", "faca de combate", "cuchillo de combate"),
    6: T("加特林機槍", "gatling gun", "mitrailleuse gatling", "개틀링 기관총", "пулемёт Гатлинга", "Gatling-Kanone", "ガトリング砲", "metralhadora gatling", "ametralladora gatling"),
    7: T("霰彈槍", "shotgun", "fusil à pompe", "산탄총", "дробовик", "Schrotflinte", "ショットガン", "espingarda", "escopeta"),
    8: T("空手", "bare hands", "mains nues", "맨손", "голые руки", "bloße Hände", "素手", "mãos nuas", "manos desnudas"),
}
TYPE_FLAVOUR = {
    1: T("射速與精度兼備，適合各種距離。", "Balanced fire rate and accuracy for any range.", "Cadence et précision équilibrées, à toute distance.", "연사력과 정확도가 균형 잡혀 어떤 거리에서도 쓸 만하다.", "Сбалансированный темп и точность на любой дистанции.", "Ausgewogene Feuerrate und Präzision auf jede Distanz.", "連射と精度のバランスが良く、どの距離でも戦える。", "Cadência e precisão equilibradas em qualquer distância.", "Cadencia y precisión equilibradas a cualquier distancia."),
    2: T("一槍一命，擊中頭部傷害極高。", "One shot, one kill: head shots hit very hard.", "Une balle, une cible : les tirs à la tête font très mal.", "한 발에 한 명. 헤드샷의 피해가 매우 크다.", "Один выстрел — одна цель: выстрелы в голову очень опасны.", "Ein Schuss, ein Treffer: Kopfschüsse sind verheerend.", "一発必中。ヘッドショットの威力は絶大だ。", "Um tiro, um abate: tiros na cabeça causam muito dano.", "Un disparo, una baja: los tiros a la cabeza son letales."),
    3: T("投擲後延遲爆炸，範圍殺傷。", "Thrown, then bursts after a moment, hitting everyone around.", "Lancée, elle explose après un instant et touche toute la zone.", "던진 뒤 잠시 후 폭발해 주변을 휩쓴다.", "Бросок и взрыв через мгновение, поражает всех вокруг.", "Geworfen, explodiert kurz darauf und trifft alles in der Nähe.", "投げてから少し後に爆発し、周囲を巻き込む。", "Arremessada, explode logo depois e atinge toda a área.", "Se lanza y estalla al momento, alcanzando a todos alrededor."),
    4: T("發射火箭，摧毀載具與掩體。", "Fires rockets that wreck vehicles and cover.", "Tire des roquettes qui détruisent véhicules et abris.", "차량과 엄폐물을 부수는 로켓을 발사한다.", "Стреляет ракетами, уничтожающими технику и укрытия.", "Verschießt Raketen, die Fahrzeuge und Deckungen zerstören.", "車両や遮蔽物を破壊するロケットを撃ち出す。", "Dispara foguetes que destroem veículos e coberturas.", "Dispara cohetes que destrozan vehículos y coberturas."),
    5: T("近身無聲擊殺。", "Silent kills up close.", "Élimination silencieuse au corps à corps.", "근접 거리에서 소리 없이 처치한다.", "Бесшумные убийства вблизи.", "Lautlose Ausschaltungen aus nächster Nähe.", "至近距離で音もなく仕留める。", "Abates silenciosos de perto.", "Bajas silenciosas a corta distancia."),
    6: T("彈幕壓制，彈匣巨大。", "A wall of lead from a huge drum.", "Un mur de plomb sorti d'un énorme tambour.", "거대한 탄창으로 탄막을 펼친다.", "Стена свинца из огромного барабана.", "Eine Wand aus Blei aus einer riesigen Trommel.", "巨大なドラムから弾幕を浴びせる。", "Uma parede de chumbo de um tambor enorme.", "Un muro de plomo desde un enorme tambor."),
    7: T("近距離散射，一發多彈。", "Many pellets per shot: deadly at close range.", "Plusieurs plombs par tir : redoutable de près.", "한 발에 여러 산탄. 근거리에서 치명적이다.", "Много дробин за выстрел: смертельно вблизи.", "Viele Schrotkugeln pro Schuss: tödlich auf kurze Distanz.", "一発で多数の散弾。近距離で致命的。", "Vários chumbos por disparo: mortal de perto.", "Muchos perdigones por disparo: letal de cerca."),
    8: T("沒有武器。", "No weapon at all.", "Aucune arme.", "무기가 없다.", "Без оружия.", "Gar keine Waffe.", "武器なし。", "Nenhuma arma.", "Ningún arma."),
}
RANK_LETTER = {1: "D", 2: "C", 3: "B", 4: "A", 5: "S"}


def capitalised(t):
    """A text that opens a sentence: its first letter upper case in every language (the type names are lower case
    where a language writes them so mid-sentence)."""
    return {l: s[:1].upper() + s[1:] for l, s in t.items()}
RANK_WORD = T("{0}級{1}。", "Rank {0} {1}.", "{1} de rang {0}.", "{0}등급 {1}.", "{1}, ранг {0}.", "{1} der Stufe {0}.", "ランク{0}の{1}。", "{1} de nível {0}.", "{1} de rango {0}.")

# base id, type cell, rank, owner, model name
WEAPONS = [
    ("11003", 1, 1, 1, "M4 Scout"), ("11004", 1, 1, 1, "Ranger C7"), ("12001", 1, 2, 1, "Falcon AR"),
    ("13001", 1, 3, 1, "Viper X3"), ("14001", 1, 4, 1, "Tempest 9"), ("15001", 1, 5, 1, "Paladin"),
    ("21008", 2, 1, 1, "Longshot S1"), ("22001", 2, 2, 1, "Kestrel"), ("23001", 2, 3, 1, "Nightjar"),
    ("24001", 2, 4, 1, "Harbinger"), ("25001", 2, 5, 1, "Zenith"),
    ("31001", 3, 1, 1, "Frag M67"), ("33001", 3, 3, 1, "Thunderclap"),
    ("41001", 4, 1, 1, "RPG Hornet"), ("43001", 4, 3, 1, "Devastator"),
    ("51001", 5, 1, 1, "Trench Knife"), ("53001", 5, 3, 1, "Black Fang"),
    ("62101", 6, 2, 1, "Buzzsaw"), ("64101", 6, 4, 1, "Hurricane"),
    ("71101", 7, 1, 1, "Riot 12"), ("73101", 7, 3, 1, "Breacher"), ("74101", 7, 4, 1, "Dragon Maw"),
    ("80001", 8, 1, 0, "Fists"),
    # the gold rifle lent for the uncharted zone's battle: never sold, upgraded or drawn
    ("14002", 1, 4, 1, "Tempest 9 Gold"),
    # weapons of enemies
    ("19001", 1, 1, 2, "AK Raider"), ("29001", 2, 1, 2, "Dragoon"), ("39001", 3, 1, 2, "Pineapple"),
    ("49001", 4, 1, 2, "Bazooka"), ("59001", 5, 1, 2, "Machete"), ("69001", 6, 2, 2, "Turret MG"),
    ("69002", 6, 3, 2, "Gunship Cannon"), ("79001", 7, 1, 2, "Sawed-off"),
]
RANK_MUL = {1: 1.0, 2: 1.35, 3: 1.8, 4: 2.4, 5: 3.2}
LENT_ONLY = {"14002"}

# per type: (power, attack, crit, rate, mag, reload, acc, accdrop, accrec, bullet speed, speed acc, pierce, warhead,
#            range, crick, powerhit atk, powerhit amount) at level 1; the Max values follow by the factors below.
TYPE_STATS = {
    1: (100, 30, 5, 8, 30, 2.5, 70, 3, 20, 800, 0, 1, 1, 120, 30, 150, 0),
    2: (120, 120, 20, 0.8, 5, 3.0, 95, 10, 15, 1200, 0, 2, 1, 400, 100, 200, 3),
    3: (90, 200, 0, 0.5, 1, 1.0, 60, 0, 0, 600, -9.8, 1, 1, 60, 0, 100, 0),
    4: (110, 300, 0, 0.4, 1, 2.0, 80, 0, 0, 60, 20, 1, 1, 200, 0, 100, 0),
    5: (80, 80, 30, 2, 1, 0.5, 100, 0, 0, 0, 0, 1, 1, 3, 50, 150, 0),
    6: (130, 15, 3, 20, 200, 4.0, 50, 1, 25, 900, 0, 1, 1, 150, 20, 120, 0),
    7: (115, 25, 5, 1.2, 8, 3.0, 40, 6, 12, 700, 0, 1, 8, 40, 40, 150, 0),
    8: (0, 5, 0, 1, 1, 1.0, 50, 0, 0, 0, 0, 0, 0, 2, 0, 100, 0),
}
ANIMS = {1: "Rifle", 2: "Snipe", 3: "Grenade", 4: "Rpg", 5: "Knife", 6: "Gatling", 7: "Scatter", 8: "Empty"}

weapons, weapons_star, starup, shop, fragments = [], [], [], [], []
weapon_rank, weapon_type = {}, {}
# A weapon's picture is named after its base id, unless a goods item already names its picture so (the gatling gun
# 64101 and the common barrel): one atlas holds both, and the later picture would show the earlier one.
GOODS_SPRITES = {p["Sprite"] for p in props}


def weapon_sprite(bid):
    return "Weapon_" + bid if bid in GOODS_SPRITES else bid


for bid, wtype, rank, owner, model in WEAPONS:
    m = RANK_MUL[rank]
    (pw, at, cr, rt, mg, rl, ac, ad, ar, bs, bsa, pi, wh, rg, ck, pha, phn) = TYPE_STATS[wtype]
    weapon_rank[bid], weapon_type[bid] = rank, wtype
    row = {
        "WeaponBaseID": bid, "WeaponType": S(wtype), "Rank": S(rank), "Owner": S(owner),
        "Name": key("WP_%s_N" % bid, same(model)),
        "Dsc": key("WP_%s_D" % bid, join(capitalised(fmt(RANK_WORD, RANK_LETTER[rank], TYPE_NAMES[wtype])), TYPE_FLAVOUR[wtype])),
        "Prefab": "W_" + bid, "Sprite": weapon_sprite(bid), "AnimMale": ANIMS[wtype] + "_Male", "AnimFemale": ANIMS[wtype] + "_Female",
        "P0Power": F(round(pw * m)), "P1Attack": F(round(at * m, 1)), "P2Critical": F(cr), "P3Rate": F(rt),
        "P4Mag": S(mg), "P5Reload": F(rl), "P6Acc": F(ac), "P7AccDrop": F(ad), "P8AccRecover": F(ar),
        "P9BulletSpeed": F(bs), "P10BulletSpeedAcc": F(bsa), "P11Pierce": S(pi), "P12Warhead": S(wh),
        "P13AttkDist": F(rg), "P14Crick": F(ck),
        "MaxP0Power": F(round(pw * m * 10)), "MaxP1Attack": F(round(at * m * 10, 1)),
        "MaxP2Critical": F(cr * 2 if cr else 0), "MaxP3Rate": F(round(rt * 1.25, 2)),
        "MaxP4Mag": S(mg + mg // 2 if mg > 1 else mg), "MaxP5Reload": F(round(rl * 0.7, 2)),
        "MaxP6Acc": F(min(100, ac + 20)), "MaxP7AccDrop": F(round(ad * 0.6, 2)), "MaxP8AccRecover": F(ar * 1.5),
        "MaxP11Pierce": S(pi * 2 if wtype in (1, 2, 6) else pi), "MaxP12Warhead": S(wh + 2 if wtype == 7 else wh),
        "PowerHitAtk": S(pha), "PowerHitAmount": S(phn),
    }
    weapons.append(row)
    star = {"WeaponBaseID": bid}
    for n in range(1, 11):
        star["WeaponID%d" % n] = "%s%02d" % (bid, n)
        star["Star%d" % n] = S(n)
    weapons_star.append(star)
    if owner == 1 and bid not in LENT_ONLY:
        base = [50, 100, 150, 200, 300, 400, 500]
        r = {"WeaponBaseID": bid}
        for n in range(1, 8):
            r["Star%dID" % n] = "%s%02d" % (bid, n)
            r["Star%dPrice" % n] = S(int(base[n - 1] * (1 + 0.5 * (rank - 1))))
        starup.append(r)
        price_type = "63002" if rank <= 2 else "63003"
        price = {1: 8000, 2: 30000, 3: 680, 4: 1280, 5: 2880}[rank]
        cond, cond_ar = {1: (0, 0), 2: (2, 5), 3: (2, 10), 4: (2, 20), 5: (1, 0)}[rank]
        shop.append({"WeaponID": bid + "01", "PriceType": price_type, "Price": S(price), "SaleCond": S(cond), "SaleCondAr": S(cond_ar)})

STAR_IDS = {w["WeaponID%d" % n] for w in weapons_star for n in range(1, 11)}
PLAYER_WEAPONS = [w[0] for w in WEAPONS if w[3] == 1 and w[0] not in LENT_ONLY]

# fragments: one per hand weapon of rank 3 and above. The warehouse lists only hand weapons and their fragments,
# so a grenade's or a rocket launcher's fragment could be neither seen nor exchanged; their ids (67007, 67008)
# stay unused, so that the others keep theirs.
HAND_TYPES = {1, 2, 5, 6, 7}     # type cells of rifle, sniper rifle, knife, gatling gun, shotgun
frag_index = 0
for bid in PLAYER_WEAPONS:
    if weapon_rank[bid] >= 3:
        frag_index += 1
        if weapon_type[bid] not in HAND_TYPES:
            continue
        fid = "67%03d" % frag_index
        fragments.append({"ID": fid, "WeaponID": bid + "01", "Sale": S(frag_index % 4),
                          "Amount": S({3: 30, 4: 50, 5: 80}[weapon_rank[bid]])})
FRAGMENT_IDS = [f["ID"] for f in fragments]
RARE_FRAGMENTS = [f["ID"] for f in fragments if int(f["Amount"]) >= 50]
NORMAL_FRAGMENTS = [f["ID"] for f in fragments if int(f["Amount"]) < 50]

hot_sell = [{"PropID": "1400101", "Discount": "0.8"}, {"PropID": "2400101", "Discount": "0.75"},
            {"PropID": "6410101", "Discount": "0.7"}, {"PropID": "1500101", "Discount": "0.85"}]

# ---------------------------------------------------------------------------------------------------------------
# Equipment, roles, skins
# ---------------------------------------------------------------------------------------------------------------
equip = []
EQUIP_NAMES = [
    T("戰術頭盔", "Tactical Helmet", "Casque tactique", "전술 헬멧", "Тактический шлем", "Taktischer Helm", "タクティカルヘルメット", "Capacete tático", "Casco táctico"),
    T("防彈背心", "Ballistic Vest", "Gilet pare-balles", "방탄 조끼", "Бронежилет", "Schutzweste", "防弾ベスト", "Colete balístico", "Chaleco antibalas"),
    T("射擊手套", "Shooting Gloves", "Gants de tir", "사격 장갑", "Стрелковые перчатки", "Schießhandschuhe", "射撃グローブ", "Luvas de tiro", "Guantes de tiro"),
    T("戰術靴", "Combat Boots", "Bottes de combat", "전투화", "Берцы", "Kampfstiefel", "コンバットブーツ", "Botas de combate", "Botas de combate"),
    T("戰術瞄準鏡", "Tactical Scope", "Lunette tactique", "전술 조준경", "Тактический прицел", "Taktisches Zielfernrohr", "タクティカルスコープ", "Mira tática", "Mira táctica"),
]
# power, attack, crit, def, hp, reload and their growths
EQUIP_STATS = [
    (20, 0, 0, 10, 100, 0, 4, 0, 0, 2.5, 20, 0),
    (25, 0, 0, 15, 150, 0, 5, 0, 0, 3.0, 30, 0),
    (15, 5, 0, 0, 0, 2, 3, 1.5, 0, 0, 0, 0.3),
    (15, 0, 0, 5, 120, 0, 3, 0, 0, 1.5, 25, 0),
    (20, 3, 1, 0, 0, 0, 4, 1.0, 0.2, 0, 0, 0),
]
for i in range(5):
    eid = "5000%d" % (i + 1)
    s = EQUIP_STATS[i]
    equip.append({"ID": eid, "Name": key("EQ_" + eid, EQUIP_NAMES[i]), "Sprite": eid,
                  "P0Power": F(s[0]), "P1Attack": F(s[1]), "P2Critical": F(s[2]), "P3Def": S(s[3]), "P4Hp": S(s[4]),
                  "P5Reload": F(s[5]), "P0PowerGrowth": F(s[6]), "P1AttackGrowth": F(s[7]), "P2CriticalGrowth": F(s[8]),
                  "P3DefGrowth": F(s[9]), "P4HpGrowth": F(s[10]), "P5ReloadGrowth": F(s[11])})

roles = []
MAX_ROLE = 60
for lv in range(1, MAX_ROLE + 1):
    roles.append({"Level": S(lv), "Energy": S(60 + lv), "Hp": S(1000 + 60 * (lv - 1)), "Attack": S(2 * (lv - 1)),
                  "Def": S(5 * (lv - 1)), "NextExp": S(0 if lv == MAX_ROLE else int(100 + 45 * (lv - 1) ** 1.5))})

players = []
SKINS = [
    ("71001", 1, T("新兵", "Recruit", "Recrue", "신병", "Новобранец", "Rekrut", "新兵", "Recruta", "Recluta"), "63002", 0, (0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0)),
    ("71002", 2, T("先鋒", "Vanguard", "Avant-garde", "선봉대", "Авангард", "Vorhut", "ヴァンガード", "Vanguarda", "Vanguardia"), "63002", 88000, (50, 10, 1, 0.5, 2, 0.1, 2, 0.2, 1, 0, 200, 20)),
    ("71003", 1, T("暗影", "Shadow", "Ombre", "그림자", "Тень", "Schatten", "シャドウ", "Sombra", "Sombra"), "63003", 1280, (120, 25, 3, 1, 5, 0.2, 4, 0.4, 2, 5, 500, 50)),
    ("71004", 2, T("女武神", "Valkyrie", "Walkyrie", "발키리", "Валькирия", "Walküre", "ヴァルキリー", "Valquíria", "Valquiria"), "63003", 2880, (250, 50, 5, 1.5, 8, 0.3, 6, 0.6, 3, 10, 1000, 100)),
]
for sid, gender, name, ptype, price, b in SKINS:
    players.append({"ID": sid, "Prefab": "Player_" + sid, "Sprite": sid, "Gender": S(gender), "Name": key("SKIN_" + sid, name),
                    "PriceType": ptype, "Price": S(price), "P0Power": F(b[0]), "P1Attack": F(b[1]), "P2Critical": F(b[2]),
                    "P3Rate": F(b[3]), "P4Mag": S(b[4]), "P5Reload": F(b[5]), "P6Acc": F(b[6]), "P7AccDrop": F(b[7]),
                    "P8AccRecover": F(b[8]), "P9Agility": S(b[9]), "P10Hp": S(b[10]), "P11Def": S(b[11])})
SKIN_IDS = {s[0] for s in SKINS}

# ---------------------------------------------------------------------------------------------------------------
# Enemies
# ---------------------------------------------------------------------------------------------------------------
enemys = []


def enemy(eid, cell, sub, name, prefab, weapon, added, hp1, hp100, def1, def100, rss, coin, dia):
    enemys.append({"ID": eid, "RoleType": S(cell), "SubType": S(sub), "Name": key("EN_" + eid, name), "Prefab": prefab,
                   "WeaponId": weapon, "AddedWeaponIds": added, "LevelHp1": S(hp1), "LevelHp100": S(hp100),
                   "LevelDef1": S(def1), "LevelDef100": S(def100), "Rss": rss, "DropCoin": S(coin), "DropDiamond": S(dia)})


# A boss and an armoured car carry little armour and grow in hit points with their level: at the recommended power a
# boss takes some 20 to 35 rifle hits (more on the first difficulty, where his rounds come slower), an armoured car a
# few rockets and a long burst, so that their fights are the stock's and the cover's work rather than a wall. A gunship
# hovers out of a grenade's reach and shrugs off half of every rifle hit: it has about twice a car's hit points, which
# a rifle alone still wears down within a minute at the recommended power.
enemy("75001", 1, 0, T("人質", "Hostage", "Otage", "인질", "Заложник", "Geisel", "人質", "Refém", "Rehén"), "Hostage_01", "8000101", "0", 300, 300, 0, 0, "r0", 0, 0)
enemy("75002", 2, 0, T("目標軍官", "Target Officer", "Officier ciblé", "목표 장교", "Цель — офицер", "Zieloffizier", "標的の将校", "Oficial alvo", "Oficial objetivo"), "Enemy_Officer", "1900101", "0", 500, 9000, 10, 300, "r0", 300, 2)
enemy("75003", 3, 0, T("港口頭目", "Dock Boss", "Chef des docks", "항구 두목", "Босс порта", "Hafenboss", "港のボス", "Chefe do porto", "Jefe del puerto"), "Boss_Dock", "6900101", "3900101", 150, 28000, 6, 210, "r1:20-r3:20", 800, 10)
enemy("75004", 4, 0, T("步槍兵", "Rifleman", "Fusilier", "소총병", "Стрелок", "Schütze", "ライフル兵", "Fuzileiro", "Fusilero"), "Enemy_Rifle", "1900101", "0", 200, 5000, 5, 200, "r0", 50, 0)
enemy("75005", 5, 0, T("狙擊手", "Sniper", "Tireur d'élite", "저격수", "Снайпер", "Scharfschütze", "狙撃兵", "Atirador", "Francotirador"), "Enemy_Sniper", "2900101", "0", 180, 4200, 3, 150, "r2:30", 80, 0)
enemy("75006", 6, 0, T("擲彈兵", "Grenadier", "Grenadier", "척탄병", "Гренадёр", "Grenadier", "擲弾兵", "Granadeiro", "Granadero"), "Enemy_Grenadier", "3900101", "1900101", 240, 5600, 6, 220, "r0", 70, 0)
enemy("75007", 7, 0, T("火箭兵", "Rocketeer", "Roquettiste", "로켓병", "Ракетчик", "Raketenschütze", "ロケット兵", "Lança-foguetes", "Lanzacohetes"), "Enemy_Rocket", "4900101", "0", 260, 6000, 8, 260, "r0", 90, 1)
enemy("75008", 8, 0, T("裝甲車", "Armored Car", "Blindé", "장갑차", "Бронемашина", "Panzerwagen", "装甲車", "Blindado", "Blindado"), "Vehicle_Tank", "6900101", "4900101", 400, 13000, 10, 250, "r1:50-r2:30-r3:50-r4:70", 500, 5)
enemy("75009", 9, 0, T("武裝直升機", "Gunship", "Hélicoptère armé", "무장 헬기", "Боевой вертолёт", "Kampfhubschrauber", "武装ヘリ", "Helicóptero armado", "Helicóptero artillado"), "Vehicle_Heli", "6900201", "4900101", 1500, 30000, 15, 400, "r1:50-r4:80", 700, 8)
enemy("75020", 4, 1, T("防暴盾兵", "Riot Trooper", "Soldat anti-émeute", "방패병", "Штурмовик со щитом", "Schildsoldat", "盾兵", "Soldado de choque", "Soldado antidisturbios"), "Enemy_Shield", "7900101", "0", 400, 8000, 20, 400, "r1:50-r4:30", 80, 0)
enemy("75021", 5, 1, T("精英狙擊手", "Elite Sniper", "Tireur d'élite vétéran", "정예 저격수", "Элитный снайпер", "Elite-Scharfschütze", "精鋭狙撃兵", "Atirador de elite", "Francotirador de élite"), "Enemy_Sniper_Elite", "2900101", "0", 300, 7000, 8, 260, "r2:50", 150, 1)
enemy("75022", 3, 1, T("沙漠軍閥", "Desert Warlord", "Seigneur de guerre du désert", "사막 군벌", "Пустынный полевой командир", "Wüstenkriegsherr", "砂漠の軍閥", "Senhor da guerra do deserto", "Señor de la guerra del desierto"), "Boss_Desert", "6900101", "4900101", 150, 23000, 8, 220, "r2:30-r4:30", 1000, 15)
enemy("75023", 3, 2, T("小鎮指揮官", "Town Commander", "Commandant de la ville", "마을 지휘관", "Городской командир", "Stadtkommandant", "町の司令官", "Comandante da cidade", "Comandante del pueblo"), "Boss_Mountain", "2900101", "3900101", 100, 23000, 5, 200, "r1:30-r2:30-r3:30", 1500, 20)
# the actor an enemy path spawns when its role is left unset: a plain guard with a rifle
enemy("75401", 4, 2, T("守衛", "Guard", "Garde", "경비병", "Охранник", "Wache", "警備兵", "Guarda", "Guardia"), "Enemy_Rifle", "1900101", "0", 200, 5000, 5, 200, "r0", 50, 0)
ZOMBIE_NAME = T("喪屍", "Zombie", "Zombie", "좀비", "Зомби", "Zombie", "ゾンビ", "Zumbi", "Zombi")
for i, z in enumerate(["75450", "75451", "75452", "75453", "75454", "75455"]):
    enemy(z, 4, i, join(ZOMBIE_NAME, "#%d" % (i + 1)), "Zombie_%02d" % (i + 1), "5900101", "0", 150 + 40 * i, 3000 + 600 * i, 0, 100, "r3:20", 30, 0)
enemy("75461", 3, 9, T("喪屍巨獸", "Zombie Brute", "Brute zombie", "좀비 괴수", "Зомби-громила", "Zombie-Koloss", "ゾンビブルート", "Zumbi brutamontes", "Zombi bruto"), "Zombie_Brute", "5900101", "0", 5000, 70000, 30, 800, "r3:40", 1200, 10)
BOX_NAMES = {1: T("金幣箱", "Coin Crate", "Caisse de pièces", "골드 상자", "Ящик монет", "Münzkiste", "コイン箱", "Caixa de moedas", "Caja de monedas"),
             2: T("鑽石箱", "Diamond Crate", "Caisse de diamants", "다이아 상자", "Ящик алмазов", "Diamantkiste", "ダイヤ箱", "Caixa de diamantes", "Caja de diamantes"),
             3: T("碎片箱", "Fragment Crate", "Caisse de fragments", "조각 상자", "Ящик фрагментов", "Fragmentkiste", "欠片箱", "Caixa de fragmentos", "Caja de fragmentos")}
SIZES = [T("小", "Small", "petite", "소형", "малый", "klein", "小", "pequena", "pequeña"),
         T("中", "Medium", "moyenne", "중형", "средний", "mittel", "中", "média", "mediana"),
         T("大", "Large", "grande", "대형", "большой", "groß", "大", "grande", "grande")]
for kind in (1, 2, 3):
    for size in range(3):
        sub = kind * 10 + size
        enemy("751%02d" % sub, 10, sub, fmt(T("{1}{0}", "{1} {0}", "{0} {1}", "{1} {0}", "{0} ({1})", "{0} ({1})", "{0}（{1}）", "{0} {1}", "{0} {1}"), BOX_NAMES[kind], SIZES[size]),
              "Box_%d%d" % (kind, size + 1), "8000101", "0", 100 * (size + 1), 2000 * (size + 1), 0, 0, "r0", 0, 0)
ENEMY_IDS = {e["ID"] for e in enemys}

# ---------------------------------------------------------------------------------------------------------------
# Mercenaries and skills
# ---------------------------------------------------------------------------------------------------------------
merc_skill = []
SKILLS = [
    ("78001", 1, 3, 30, 1, 0, 0, 1, (130, 10, 0), T("集結：主角攻擊力提升至130%，持續10秒。", "Rally: your attack rises to 130% for 10 s.", "Ralliement : votre attaque passe à 130 % pendant 10 s.", "집결: 10초 동안 공격력이 130%가 된다.", "Сбор: ваша атака 130% на 10 с.", "Sammeln: Dein Angriff steigt 10 s lang auf 130 %.", "集結：10秒間、攻撃力が130%になる。", "Reunir: seu ataque sobe para 130% por 10 s.", "Reunión: tu ataque sube al 130 % durante 10 s.")),
    ("78002", 0, 3, 60, 1, 1, 30, 4, (500, 0, 0), T("急救：主角生命低於30%時恢復500生命。", "Medic: heals you 500 HP when your HP drops below 30%.", "Infirmier : vous soigne de 500 PV sous 30 % de PV.", "응급처치: 체력이 30% 미만이면 500 회복한다.", "Медик: лечит на 500 ОЗ, когда здоровье ниже 30%.", "Sanitäter: heilt 500 LP, wenn deine LP unter 30 % fallen.", "救護：HPが30%未満になると500回復する。", "Médico: cura 500 PV quando sua vida cai abaixo de 30%.", "Médico: cura 500 PV cuando tu vida baja del 30 %.")),
    ("78003", 0, 4, 0, 2, 3, 50, 2, (20, 0, 0), T("掩護：生命高於50%時，友軍受到的傷害減少20%。", "Cover: while HP is above 50%, allies take 20% less damage.", "Couverture : au-dessus de 50 % de PV, les alliés subissent 20 % de dégâts en moins.", "엄호: 체력이 50% 초과일 때 아군이 받는 피해 20% 감소.", "Прикрытие: при здоровье выше 50% союзники получают на 20% меньше урона.", "Deckung: Über 50 % LP erleiden Verbündete 20 % weniger Schaden.", "援護：HPが50%を超える間、味方の被ダメージ20%減。", "Cobertura: com vida acima de 50%, aliados sofrem 20% menos dano.", "Cobertura: con vida por encima del 50 %, los aliados reciben un 20 % menos de daño.")),
    ("78004", 1, 2, 45, 1, 0, 0, 3, (150, 8, 0), T("狂熱：傭兵攻擊力提升至150%，持續8秒。", "Frenzy: mercenaries' attack rises to 150% for 8 s.", "Frénésie : l'attaque des mercenaires passe à 150 % pendant 8 s.", "광란: 8초 동안 용병 공격력이 150%가 된다.", "Ярость: атака наёмников 150% на 8 с.", "Raserei: Der Angriff der Söldner steigt 8 s lang auf 150 %.", "熱狂：8秒間、傭兵の攻撃力が150%になる。", "Frenesi: ataque dos mercenários sobe para 150% por 8 s.", "Frenesí: el ataque de los mercenarios sube al 150 % durante 8 s.")),
    ("78005", 0, 0, 40, 1, 2, 100, 1, (120, 12, 0), T("穩定：生命全滿時，全體攻擊力提升至120%，持續12秒。", "Steady: at full HP, everyone's attack rises to 120% for 12 s.", "Stabilité : à PV pleins, l'attaque de tous passe à 120 % pendant 12 s.", "안정: 체력이 가득하면 12초 동안 전원 공격력 120%.", "Стойкость: при полном здоровье атака всех 120% на 12 с.", "Ruhe: Bei vollen LP steigt der Angriff aller 12 s lang auf 120 %.", "安定：HP満タン時、12秒間全員の攻撃力が120%。", "Firmeza: com vida cheia, o ataque de todos sobe para 120% por 12 s.", "Firmeza: con la vida al máximo, el ataque de todos sube al 120 % durante 12 s.")),
    ("78006", 1, 4, 50, 1, 0, 0, 2, (40, 6, 0), T("鋼鐵意志：友軍受到的傷害減少40%，持續6秒。", "Iron Will: allies take 40% less damage for 6 s.", "Volonté de fer : les alliés subissent 40 % de dégâts en moins pendant 6 s.", "강철 의지: 6초 동안 아군이 받는 피해 40% 감소.", "Железная воля: союзники получают на 40% меньше урона 6 с.", "Eiserner Wille: Verbündete erleiden 6 s lang 40 % weniger Schaden.", "鋼の意志：6秒間、味方の被ダメージ40%減。", "Vontade de ferro: aliados sofrem 40% menos dano por 6 s.", "Voluntad de hierro: los aliados reciben un 40 % menos de daño durante 6 s.")),
    ("78007", 0, 3, 90, 1, 1, 50, 4, (1200, 0, 0), T("戰地醫療：主角生命低於50%時恢復1200生命。", "Field Surgeon: heals you 1200 HP below 50% HP.", "Chirurgien de terrain : vous soigne de 1200 PV sous 50 % de PV.", "야전 의무: 체력 50% 미만 시 1200 회복.", "Полевой хирург: лечит на 1200 ОЗ при здоровье ниже 50%.", "Feldchirurg: heilt 1200 LP unter 50 % LP.", "野戦医療：HP50%未満で1200回復。", "Cirurgião de campo: cura 1200 PV abaixo de 50% de vida.", "Cirujano de campo: cura 1200 PV por debajo del 50 % de vida.")),
    ("78008", 1, 0, 60, 1, 0, 0, 3, (200, 5, 0), T("齊射：全體攻擊力提升至200%，持續5秒。", "Volley: everyone's attack doubles for 5 s.", "Salve : l'attaque de tous double pendant 5 s.", "일제 사격: 5초 동안 전원 공격력 200%.", "Залп: атака всех удваивается на 5 с.", "Salve: Der Angriff aller verdoppelt sich 5 s lang.", "一斉射撃：5秒間、全員の攻撃力が2倍。", "Rajada: o ataque de todos dobra por 5 s.", "Descarga: el ataque de todos se duplica durante 5 s.")),
]
for sid, typ, target, cd, hold, cond, param, eff, eps, des in SKILLS:
    merc_skill.append({"ID": sid, "Type": S(typ), "Target": S(target), "CD": S(cd), "HoldID": S(hold), "CondID": S(cond),
                       "CondParam": S(param), "EffectID": S(eff), "EffectParam1": S(eps[0]), "EffectParam2": S(eps[1]),
                       "EffectParam3": S(eps[2]), "SkillDes": key("MS_" + sid, des), "Icon": "Skill_" + sid})
SKILL_IDS = {s[0] for s in SKILLS}

mercenary = []
ROLE_DES = {
    1: T("擅長中距離交火的步槍手。", "A rifleman who shines in mid-range firefights.", "Un fusilier redoutable à moyenne portée.", "중거리 교전에 능한 소총수.", "Стрелок, сильный на средней дистанции.", "Ein Schütze, der im Gefecht auf mittlere Distanz glänzt.", "中距離戦を得意とするライフルマン。", "Um fuzileiro que brilha a média distância.", "Un fusilero que brilla a media distancia."),
    2: T("從遠處精準狙殺目標的神射手。", "A marksman who picks targets off from afar.", "Un tireur qui abat ses cibles de loin.", "먼 곳에서 목표를 정확히 저격하는 명사수.", "Меткий стрелок, снимающий цели издалека.", "Ein Scharfschütze, der Ziele aus der Ferne ausschaltet.", "遠くから標的を仕留める名手。", "Um atirador que abate alvos de longe.", "Un tirador que abate objetivos desde lejos."),
    6: T("用重機槍壓制敵人的重裝兵。", "A heavy gunner who pins enemies down.", "Un mitrailleur lourd qui cloue l'ennemi sur place.", "중기관총으로 적을 제압하는 중화기병.", "Пулемётчик, прижимающий врага к земле.", "Ein schwerer MG-Schütze, der Feinde niederhält.", "重機関銃で敵を釘付けにする重装兵。", "Um artilheiro pesado que imobiliza inimigos.", "Un artillero pesado que inmoviliza al enemigo."),
    7: T("近距離突破的霰彈槍專家。", "A shotgun specialist who breaks through up close.", "Un spécialiste du fusil à pompe pour percer au contact.", "근거리 돌파에 능한 산탄총 전문가.", "Мастер дробовика для прорыва вблизи.", "Ein Schrotflinten-Spezialist für den Nahkampf-Durchbruch.", "近距離突破のショットガン使い。", "Um especialista em espingarda para romper de perto.", "Un especialista en escopeta para romper de cerca."),
}
MERCS = [
    ("77001", T("傑克·羅", "Jack Rowe", "Jack Rowe", "잭 로", "Джек Роу", "Jack Rowe", "ジャック・ロウ", "Jack Rowe", "Jack Rowe"), 1, "1100401", 0.8, 1, "78001", 30, 6, 800, 60, 20, 4, 10, 2, 0, "63002"),
    ("77002", T("莉娜·沃斯", "Lena Voss", "Lena Voss", "레나 보스", "Лена Восс", "Lena Voss", "レナ・ヴォス", "Lena Voss", "Lena Voss"), 2, "2100801", 0.9, 2, "78002", 40, 7, 700, 50, 30, 6, 8, 2, 380, "63003"),
    ("77003", T("磚頭·梅森", "Brick Mason", "Brick Mason", "브릭 메이슨", "Брик Мейсон", "Brick Mason", "ブリック・メイソン", "Brick Mason", "Brick Mason"), 6, "6210101", 0.6, 1, "78003", 45, 8, 1200, 90, 15, 3, 15, 3, 580, "63003"),
    ("77004", T("諾娃·雷耶斯", "Nova Reyes", "Nova Reyes", "노바 레예스", "Нова Рейес", "Nova Reyes", "ノヴァ・レイエス", "Nova Reyes", "Nova Reyes"), 7, "7110101", 0.85, 2, "78004", 40, 7, 900, 70, 25, 5, 12, 2, 50000, "63002"),
    ("77005", T("幽靈·伊藤", "Ghost Ito", "Ghost Ito", "고스트 이토", "Призрак Ито", "Ghost Ito", "ゴースト・イトウ", "Ghost Ito", "Ghost Ito"), 2, "2200101", 1.0, 1, "78005", 55, 9, 750, 55, 40, 8, 9, 2, 880, "63003"),
    ("77006", T("莎夏·奧爾洛夫", "Sasha Orlov", "Sasha Orlov", "사샤 오를로프", "Саша Орлова", "Sascha Orlow", "サーシャ・オルロフ", "Sasha Orlov", "Sasha Orlov"), 1, "1200101", 0.95, 2, "78006", 50, 9, 950, 75, 30, 6, 12, 3, 980, "63003"),
    ("77007", T("醫生·馬利克", "Doc Malik", "Doc Malik", "닥 말리크", "Док Малик", "Doc Malik", "ドク・マリク", "Doc Malik", "Doc Malik"), 1, "1100301", 0.7, 1, "78007", 35, 6, 850, 65, 18, 4, 10, 2, 1280, "63003"),
    ("77008", T("泰坦·克魯格", "Titan Kruger", "Titan Kruger", "타이탄 크루거", "Титан Крюгер", "Titan Krüger", "タイタン・クルーガー", "Titan Kruger", "Titan Kruger"), 6, "6410101", 0.75, 1, "78008", 70, 11, 1500, 110, 22, 5, 18, 4, 1880, "63003"),
]
for mid, name, wt, wid, disc, gender, skill, p1, p2, h1, h2, a1, a2, d1, d2, price, ptype in MERCS:
    mercenary.append({"ID": mid, "Name": key("MC_%s_N" % mid, name), "WeaponType": S(wt), "WeaponID": wid,
                      "AtkDiscount": F(disc), "ShopSellID": mid + "01", "MaxStar": "10",
                      "P0PowerP1": S(p1), "P0PowerP2": S(p2), "P1HpP1": S(h1), "P1HpP2": S(h2),
                      "P2AttkP1": S(a1), "P2AttkP2": S(a2), "P3DefP1": S(d1), "P3DefP2": S(d2), "Skill": skill,
                      "MercDes": key("MC_%s_D" % mid, ROLE_DES[wt]), "Gender": S(gender), "Prefab": "Merc_" + mid,
                      "Icon": mid, "Price": S(price), "PriceType": ptype})
MERC_IDS = [m[0] for m in MERCS]

# ---------------------------------------------------------------------------------------------------------------
# Random boxes
# ---------------------------------------------------------------------------------------------------------------
random_box = []


def box(bid, btype, star, goods, amount):
    random_box.append({"ID": bid, "BoxType": S(btype), "Star": S(star), "Sprite": "Box_" + bid, "GoodsID": "-".join(goods), "Amount": S(amount)})


box("69001", 1, 3, [b + "01" for b in PLAYER_WEAPONS if weapon_rank[b] == 3], 1)
box("69002", 1, 4, [b + "01" for b in PLAYER_WEAPONS if weapon_rank[b] == 4], 1)
box("69003", 1, 5, [b + "01" for b in PLAYER_WEAPONS if weapon_rank[b] == 5], 1)
box("69011", 2, 1, ["63002"], 5000)
box("69012", 2, 3, ["63003"], 50)
box("69021", 3, 1, ["641%02d" % c for c in range(1, 6)], 20)
box("69022", 3, 2, ["642%02d" % c for c in range(1, 6)], 15)
box("69023", 3, 3, ["643%02d" % c for c in range(1, 6)], 10)
box("69031", 3, 1, ["651%02d" % c for c in range(1, 6)], 5)
box("69032", 3, 2, ["652%02d" % c for c in range(1, 6)], 3)
box("69041", 2, 2, ["66101", "66102"], 3)
box("69042", 2, 4, ["66103"], 1)
box("69051", 1, 4, [m + "01" for m in MERC_IDS], 1)
box("69061", 4, 3, FRAGMENT_IDS, 5)
box("69071", 0, 2, ["61001", "61002", "62001"], 3)
BOX_IDS = {b["ID"] for b in random_box}

# ---------------------------------------------------------------------------------------------------------------
# Pay catalogue and packs
# ---------------------------------------------------------------------------------------------------------------
pays = []
PAYS = [
    ("2001", "500 Diamonds", "500 diamonds for your arsenal.", 500, [("63003", 500)]),
    ("2002", "1200 Diamonds", "1200 diamonds, 20% bonus.", 1000, [("63003", 1200)]),
    ("2003", "2580 Diamonds", "2580 diamonds, 29% bonus.", 2000, [("63003", 2580)]),
    ("2004", "4350 Diamonds", "4350 diamonds, 50% bonus.", 2900, [("63003", 4350)]),
    ("2005", "68888 Coins", "A chest of 68888 coins.", 1000, [("63002", 68888)]),
    ("2006", "288888 Coins", "A vault of 288888 coins.", 2900, [("63002", 288888)]),
    ("2007", "Month Card", "300 diamonds now and 100 diamonds every day for 30 days.", 3000, [("63003", 300)]),
    ("2008", "Collect All", "Collect every reward of this battle at once.", 2000, [("63003", 200), ("62003", 10)]),
    ("2009", "Revive Pack", "5 revive coins to get back into the fight.", 500, [("62002", 5)]),
    ("2010", "Newcomer Pack", "A rank B rifle and supplies for new marksmen.", 10, [("1300101", 1), ("63002", 20000), ("61001", 5)]),
    ("2011", "Super Pack", "A rank A rifle, diamonds and grenades.", 2900, [("1400101", 1), ("63003", 300), ("61001", 10), ("61002", 5)]),
    ("2012", "Supply Pack", "Grenades, rockets and first aid kits.", 2000, [("61001", 20), ("61002", 10), ("62001", 10)]),
    ("2013", "S Weapon", "The rank S rifle Paladin.", 1800, [("1500101", 1)]),
    ("2014", "S Mercenary", "The heavy gunner Titan Kruger joins you.", 2500, [("7700801", 1)]),
    ("2015", "Max Level", "Raise the selected weapon to its level cap.", 1800, [("63003", 100)]),
    ("2016", "Elite Pack", "Diamonds, a rank S sniper rifle and parts.", 9900, [("63003", 3000), ("2500101", 1), ("64301", 50), ("64302", 50)]),
    ("2017", "Deluxe Pack", "6480 diamonds with an elite mercenary and parts.", 12800, [("63003", 6480), ("7700501", 1), ("64401", 30), ("64402", 30), ("64403", 30)]),
    ("2018", "Senior Pack", "2980 diamonds and a rank A gatling gun.", 5800, [("63003", 2980), ("6410101", 1)]),
]
# The game's own names and descriptions of the pay catalogue's products in the nine languages, shown where no store names them.
PAY_TEXTS = {
    "2001": (T("500鑽石", "500 Diamonds", "500 diamants", "다이아몬드 500개", "500 алмазов", "500 Diamanten", "ダイヤ500個", "500 diamantes", "500 diamantes"),
             T("為你的軍火庫準備500顆鑽石。", "500 diamonds for your arsenal.", "500 diamants pour votre arsenal.", "무기고를 위한 다이아몬드 500개.",
               "500 алмазов для вашего арсенала.", "500 Diamanten für dein Arsenal.", "武器庫のためのダイヤ500個。", "500 diamantes para o seu arsenal.",
               "500 diamantes para tu arsenal.")),
    "2002": (T("1200鑽石", "1200 Diamonds", "1200 diamants", "다이아몬드 1200개", "1200 алмазов", "1200 Diamanten", "ダイヤ1200個", "1200 diamantes", "1200 diamantes"),
             T("1200顆鑽石，多送20%。", "1200 diamonds, 20% bonus.", "1200 diamants, 20 % de bonus.", "다이아몬드 1200개, 20% 보너스.",
               "1200 алмазов, бонус 20%.", "1200 Diamanten, 20 % Bonus.", "ダイヤ1200個、20%ボーナス。", "1200 diamantes, 20% de bônus.",
               "1200 diamantes, 20 % extra.")),
    "2003": (T("2580鑽石", "2580 Diamonds", "2580 diamants", "다이아몬드 2580개", "2580 алмазов", "2580 Diamanten", "ダイヤ2580個", "2580 diamantes", "2580 diamantes"),
             T("2580顆鑽石，多送29%。", "2580 diamonds, 29% bonus.", "2580 diamants, 29 % de bonus.", "다이아몬드 2580개, 29% 보너스.",
               "2580 алмазов, бонус 29%.", "2580 Diamanten, 29 % Bonus.", "ダイヤ2580個、29%ボーナス。", "2580 diamantes, 29% de bônus.",
               "2580 diamantes, 29 % extra.")),
    "2004": (T("4350鑽石", "4350 Diamonds", "4350 diamants", "다이아몬드 4350개", "4350 алмазов", "4350 Diamanten", "ダイヤ4350個", "4350 diamantes", "4350 diamantes"),
             T("4350顆鑽石，多送50%。", "4350 diamonds, 50% bonus.", "4350 diamants, 50 % de bonus.", "다이아몬드 4350개, 50% 보너스.",
               "4350 алмазов, бонус 50%.", "4350 Diamanten, 50 % Bonus.", "ダイヤ4350個、50%ボーナス。", "4350 diamantes, 50% de bônus.",
               "4350 diamantes, 50 % extra.")),
    "2005": (T("68888金幣", "68888 Coins", "68888 pièces", "골드 68888", "68888 монет", "68888 Münzen", "コイン68888枚", "68888 moedas", "68888 monedas"),
             T("一箱68888金幣。", "A chest of 68888 coins.", "Un coffre de 68888 pièces.", "골드 68888이 든 상자.", "Сундук с 68888 монетами.",
               "Eine Truhe mit 68888 Münzen.", "コイン68888枚の宝箱。", "Um baú com 68888 moedas.", "Un cofre con 68888 monedas.")),
    "2006": (T("288888金幣", "288888 Coins", "288888 pièces", "골드 288888", "288888 монет", "288888 Münzen", "コイン288888枚", "288888 moedas", "288888 monedas"),
             T("一整庫288888金幣。", "A vault of 288888 coins.", "Une chambre forte de 288888 pièces.", "골드 288888이 든 금고.", "Хранилище с 288888 монетами.",
               "Ein Tresor mit 288888 Münzen.", "コイン288888枚の金庫。", "Um cofre com 288888 moedas.", "Una cámara con 288888 monedas.")),
    "2007": (T("月卡", "Month Card", "Carte mensuelle", "월정액 카드", "Месячная карта", "Monatskarte", "マンスリーカード", "Cartão mensal", "Tarjeta mensual"),
             T("立得300鑽石，30天內每天再領100鑽石。", "300 diamonds now and 100 diamonds every day for 30 days.",
               "300 diamants tout de suite et 100 diamants par jour pendant 30 jours.", "즉시 다이아몬드 300개, 30일 동안 매일 100개.",
               "300 алмазов сразу и по 100 алмазов каждый день 30 дней.", "300 Diamanten sofort und 30 Tage lang täglich 100 Diamanten.",
               "今すぐダイヤ300個、30日間毎日100個。", "300 diamantes agora e 100 diamantes por dia durante 30 dias.",
               "300 diamantes ya y 100 diamantes cada día durante 30 días.")),
    "2008": (T("全部領取", "Collect All", "Tout récupérer", "모두 받기", "Забрать всё", "Alles einsammeln", "すべて受け取る", "Pegar tudo", "Recogerlo todo"),
             T("一次領取本場戰鬥的所有獎勵。", "Collect every reward of this battle at once.", "Récupérez d'un coup toutes les récompenses de ce combat.",
               "이번 전투의 보상을 한 번에 모두 받습니다.", "Заберите сразу все награды этого боя.", "Sammle alle Belohnungen dieses Kampfes auf einmal ein.",
               "この戦闘の報酬をまとめて受け取る。", "Pegue de uma vez todas as recompensas desta batalha.", "Recoge de una vez todas las recompensas de este combate.")),
    "2009": (T("復活禮包", "Revive Pack", "Pack de résurrection", "부활 패키지", "Набор воскрешений", "Wiederbelebungspaket", "復活パック", "Pacote de reviver", "Pack de resurrección"),
             T("5枚復活幣，讓你重返戰場。", "5 revive coins to get back into the fight.", "5 pièces de résurrection pour revenir au combat.",
               "전투에 복귀할 부활 코인 5개.", "5 монет воскрешения, чтобы вернуться в бой.", "5 Wiederbelebungsmünzen, um zurück in den Kampf zu kommen.",
               "戦闘に戻るための復活コイン5枚。", "5 moedas de reviver para voltar à luta.", "5 monedas de resurrección para volver al combate.")),
    "2010": (None, T("一把B級步槍和新兵補給。", "A rank B rifle and supplies for new marksmen.", "Un fusil de rang B et des provisions pour les nouveaux tireurs.",
                     "신규 사수를 위한 B등급 소총과 보급품.", "Винтовка ранга B и припасы для новых стрелков.", "Ein Gewehr der Stufe B und Nachschub für neue Schützen.",
                     "新人射手向けのランクBライフルと補給品。", "Um fuzil de nível B e suprimentos para novos atiradores.",
                     "Un fusil de rango B y suministros para nuevos tiradores.")),
    "2011": (None, T("一把A級步槍、鑽石和手榴彈。", "A rank A rifle, diamonds and grenades.", "Un fusil de rang A, des diamants et des grenades.",
                     "A등급 소총, 다이아몬드와 수류탄.", "Винтовка ранга A, алмазы и гранаты.", "Ein Gewehr der Stufe A, Diamanten und Granaten.",
                     "ランクAライフル、ダイヤ、手榴弾。", "Um fuzil de nível A, diamantes e granadas.", "Un fusil de rango A, diamantes y granadas.")),
    "2012": (None, T("手榴彈、火箭彈和急救包。", "Grenades, rockets and first aid kits.", "Grenades, roquettes et trousses de soins.",
                     "수류탄, 로켓, 구급상자.", "Гранаты, ракеты и аптечки.", "Granaten, Raketen und Verbandskästen.",
                     "手榴弾、ロケット弾、救急キット。", "Granadas, foguetes e kits de primeiros socorros.", "Granadas, cohetes y botiquines.")),
    "2013": (T("S級武器", "S Weapon", "Arme S", "S등급 무기", "Оружие S", "S-Waffe", "Sランク武器", "Arma S", "Arma S"),
             T("S級步槍Paladin。", "The rank S rifle Paladin.", "Le fusil de rang S Paladin.", "S등급 소총 Paladin.", "Винтовка ранга S Paladin.",
               "Das Gewehr Paladin der Stufe S.", "ランクSライフル Paladin。", "O fuzil de nível S Paladin.", "El fusil de rango S Paladin.")),
    "2014": (T("S級傭兵", "S Mercenary", "Mercenaire S", "S등급 용병", "Наёмник S", "S-Söldner", "Sランク傭兵", "Mercenário S", "Mercenario S"),
             T("重機槍手泰坦·克魯格加入你的隊伍。", "The heavy gunner Titan Kruger joins you.", "Le mitrailleur lourd Titan Kruger vous rejoint.",
               "중화기 사수 타이탄 크루거가 합류합니다.", "К вам присоединяется пулемётчик Титан Крюгер.", "Der schwere MG-Schütze Titan Krüger schließt sich dir an.",
               "重機関銃手タイタン・クルーガーが仲間になる。", "O metralhador pesado Titan Kruger se junta a você.",
               "El ametrallador pesado Titan Kruger se une a ti.")),
    "2015": (T("一鍵滿級", "Max Level", "Niveau max", "최대 레벨", "Максимальный уровень", "Maximalstufe", "レベル最大", "Nível máximo", "Nivel máximo"),
             T("把選中的武器升到等級上限。", "Raise the selected weapon to its level cap.", "Porte l'arme choisie à son niveau maximal.",
               "선택한 무기를 최대 레벨로 올립니다.", "Поднимает выбранное оружие до предельного уровня.", "Bringt die gewählte Waffe auf ihre Höchststufe.",
               "選んだ武器をレベル上限まで上げる。", "Eleva a arma escolhida ao nível máximo.", "Sube el arma elegida a su nivel máximo.")),
    "2016": (None, T("鑽石、一把S級狙擊步槍和零件。", "Diamonds, a rank S sniper rifle and parts.", "Des diamants, un fusil de précision de rang S et des pièces.",
                     "다이아몬드, S등급 저격소총과 부품.", "Алмазы, снайперская винтовка ранга S и детали.", "Diamanten, ein Scharfschützengewehr der Stufe S und Teile.",
                     "ダイヤ、ランクSスナイパーライフルとパーツ。", "Diamantes, um rifle de precisão de nível S e peças.",
                     "Diamantes, un rifle de francotirador de rango S y piezas.")),
    "2017": (None, T("6480鑽石，外加一名精英傭兵和零件。", "6480 diamonds with an elite mercenary and parts.", "6480 diamants avec un mercenaire d'élite et des pièces.",
                     "다이아몬드 6480개와 엘리트 용병, 부품.", "6480 алмазов, элитный наёмник и детали.", "6480 Diamanten mit einem Elite-Söldner und Teilen.",
                     "ダイヤ6480個とエリート傭兵、パーツ。", "6480 diamantes com um mercenário de elite e peças.",
                     "6480 diamantes con un mercenario de élite y piezas.")),
    "2018": (None, T("2980鑽石和一挺A級加特林。", "2980 diamonds and a rank A gatling gun.", "2980 diamants et une mitrailleuse gatling de rang A.",
                     "다이아몬드 2980개와 A등급 개틀링.", "2980 алмазов и пулемёт Гатлинга ранга A.", "2980 Diamanten und ein Gatling der Stufe A.",
                     "ダイヤ2980個とランクAガトリング。", "2980 diamantes e uma metralhadora gatling de nível A.",
                     "2980 diamantes y una ametralladora gatling de rango A.")),
}

for pid, name, desc, price, rewards in PAYS:
    row = {"ID": pid, "BackendID": "mk_" + pid, "Name": name, "Desc": desc, "Price": S(price)}
    for i in range(6):
        g, a = rewards[i] if i < len(rewards) else ("", 0)
        row["RewardID%d" % (i + 1)] = g
        row["Amount%d" % (i + 1)] = S(a)
    pays.append(row)

packs = []
PACKS = [
    ("88001", T("新手禮包", "Newcomer Pack", "Pack du débutant", "신규 패키지", "Набор новичка", "Einsteigerpaket", "初心者パック", "Pacote de iniciante", "Pack de novato"), 0, "2010", 0, [("1300101", 1), ("63002", 20000), ("61001", 5)]),
    ("88002", T("超值禮包", "Super Pack", "Super pack", "슈퍼 패키지", "Супер-набор", "Superpaket", "スーパーパック", "Super pacote", "Súper pack"), 0, "2011", 0, [("1400101", 1), ("63003", 300), ("61001", 10), ("61002", 5)]),
    ("88003", T("補給禮包", "Supply Pack", "Pack de ravitaillement", "보급 패키지", "Набор снабжения", "Nachschubpaket", "補給パック", "Pacote de suprimentos", "Pack de suministros"), 0, "2012", 0, [("61001", 20), ("61002", 10), ("62001", 10)]),
    ("88004", T("精英禮包", "Elite Pack", "Pack d'élite", "엘리트 패키지", "Элитный набор", "Elitepaket", "エリートパック", "Pacote de elite", "Pack de élite"), 0, "2016", 0, [("63003", 3000), ("2500101", 1), ("64301", 50), ("64302", 50)]),
    ("88005", T("豪華禮包", "Deluxe Pack", "Pack de luxe", "디럭스 패키지", "Роскошный набор", "Luxuspaket", "デラックスパック", "Pacote de luxo", "Pack de lujo"), 0, "2017", 0, [("63003", 6480), ("7700501", 1), ("64401", 30), ("64402", 30), ("64403", 30)]),
    ("88006", T("高級禮包", "Senior Pack", "Pack supérieur", "고급 패키지", "Старший набор", "Seniorpaket", "上級パック", "Pacote sênior", "Pack superior"), 0, "2018", 0, [("63003", 2980), ("6410101", 1)]),
    ("88101", T("彈藥箱", "Ammo Crate", "Caisse de munitions", "탄약 상자", "Ящик боеприпасов", "Munitionskiste", "弾薬箱", "Caixa de munição", "Caja de munición"), 1, "", 120, [("61001", 10), ("61002", 5)]),
    ("88102", T("醫療箱", "Medical Crate", "Caisse médicale", "의료 상자", "Медицинский ящик", "Sanitätskiste", "医療箱", "Caixa médica", "Caja médica"), 1, "", 150, [("62001", 10), ("62002", 2)]),
    ("88103", T("零件箱", "Parts Crate", "Caisse de pièces détachées", "부품 상자", "Ящик деталей", "Teilekiste", "パーツ箱", "Caixa de peças", "Caja de piezas"), 2, "", 300, [("64201", 20), ("64202", 20), ("64203", 20), ("64204", 20), ("64205", 20)]),
    ("88104", T("掃蕩補給", "Sweep Supply", "Ravitaillement de balayage", "소탕 보급", "Запас зачисток", "Säuberungsnachschub", "掃討補給", "Suprimento de varredura", "Suministro de barrido"), 1, "", 100, [("62003", 20), ("63001", 60)]),
]
# Products named like the pack they sell take the pack's name.
PACK_NAME_BY_PAY = {payid: name for _pid, name, _t, payid, _p, _i in PACKS if payid}
# Amounts in the names and descriptions read with their thousands grouped, as the game writes amounts elsewhere.
for pid, (name, desc) in PAY_TEXTS.items():
    key("PAY_%s_N" % pid, grouped(name) if name else PACK_NAME_BY_PAY[pid])
    key("PAY_%s_D" % pid, grouped(desc))
assert set(PAY_TEXTS) == {p[0] for p in PAYS}
PACK_PLAIN = T("{0}（商店）", "{0} (shop)", "{0} (boutique)", "{0} (상점)", "{0} (магазин)", "{0} (Shop)", "{0}（ショップ）", "{0} (loja)", "{0} (tienda)")
for pid, name, ptype, payid, price, items in PACKS:
    row = {"ID": pid, "Name": key("PK_%s_N" % pid, name), "NamePlain": key("PK_%s_P" % pid, fmt(PACK_PLAIN, name)),
           "Sprite": "Pack_" + pid, "PriceType": S(ptype), "PayID": payid, "Price": S(price)}
    for i in range(6):
        g, a = items[i] if i < len(items) else ("", 0)
        row["Item%d" % (i + 1)] = g
        row["Item%dAmount" % (i + 1)] = S(a)
    packs.append(row)

# ---------------------------------------------------------------------------------------------------------------
# Levels
# ---------------------------------------------------------------------------------------------------------------
CHAPTERS = [
    T("邊境小鎮", "Border Town", "Ville frontière", "국경 마을", "Приграничный город", "Grenzstadt", "国境の町", "Cidade fronteiriça", "Pueblo fronterizo"),
    T("港口突襲", "Harbor Raid", "Raid sur le port", "항구 급습", "Налёт на порт", "Hafenüberfall", "港湾強襲", "Ataque ao porto", "Asalto al puerto"),
    T("沙漠基地", "Desert Base", "Base du désert", "사막 기지", "База в пустыне", "Wüstenbasis", "砂漠の基地", "Base no deserto", "Base del desierto"),
]
HARD_NAMES = {1: None,
              2: T("困難", "Hard", "Difficile", "어려움", "Сложно", "Schwer", "ハード", "Difícil", "Difícil"),
              3: T("地獄", "Hell", "Enfer", "지옥", "Ад", "Hölle", "ヘル", "Inferno", "Infierno")}
LEVEL_DSC = {
    1: T("清除區域內所有敵人。", "Clear the area of every hostile.", "Éliminez tous les ennemis de la zone.", "구역의 모든 적을 제거하라.", "Уничтожьте всех врагов в районе.", "Schalte alle Feinde im Gebiet aus.", "区域内の敵をすべて排除せよ。", "Elimine todos os inimigos da área.", "Elimina a todos los enemigos de la zona."),
    2: T("找到並擊斃敵方頭目。", "Find and take down the enemy leader.", "Trouvez et abattez le chef ennemi.", "적 두목을 찾아 처치하라.", "Найдите и уничтожьте вражеского командира.", "Finde und erledige den feindlichen Anführer.", "敵のボスを見つけて倒せ。", "Encontre e abata o líder inimigo.", "Encuentra y abate al líder enemigo."),
    3: T("擊殺指定數量的目標，注意保護人質。", "Take down the required targets and keep the hostages safe.", "Abattez les cibles demandées et protégez les otages.", "지정된 수의 목표를 처치하고 인질을 보호하라.", "Уничтожьте нужное число целей и берегите заложников.", "Erledige die geforderten Ziele und schütze die Geiseln.", "指定数の標的を倒し、人質を守れ。", "Abata os alvos exigidos e proteja os reféns.", "Abate los objetivos requeridos y protege a los rehenes."),
}
UNCHARTED_NAME = T("未知區域", "Uncharted Zone", "Zone inexplorée", "미지의 구역", "Неизведанная зона", "Unerforschte Zone", "未踏区域", "Zona inexplorada", "Zona inexplorada")
UNCHARTED_DSC = T("擊破補給箱收集武器碎片，每天可進入數次。", "Smash supply crates for weapon fragments; open a few times a day.", "Brisez les caisses pour des fragments d'arme ; accessible quelques fois par jour.", "보급 상자를 부숴 무기 조각을 모으자. 하루에 몇 번 입장할 수 있다.", "Разбивайте ящики ради фрагментов оружия; вход несколько раз в день.", "Zerstöre Kisten für Waffenfragmente; ein paar Mal am Tag zugänglich.", "補給箱を壊して武器の欠片を集めよう。1日に数回挑戦できる。", "Destrua caixas para obter fragmentos; algumas vezes por dia.", "Rompe cajas para obtener fragmentos; unas pocas veces al día.")
DUNGEON_LV_NAME = T("副本 {0} 第{1}波", "Operation {0} - Round {1}", "Opération {0} - manche {1}", "작전 {0} - {1}라운드", "Операция {0} — волна {1}", "Einsatz {0} – Runde {1}", "作戦{0} 第{1}波", "Operação {0} - rodada {1}", "Operación {0} - ronda {1}")
DUNGEON_LV_DSC = T("在連續的戰鬥中堅持下去。", "Hold out through wave after wave.", "Tenez bon, vague après vague.", "끝없는 전투를 버텨내라.", "Продержитесь волну за волной.", "Halte Welle um Welle durch.", "押し寄せる波を耐え抜け。", "Resista onda após onda.", "Resiste oleada tras oleada.")

levels = []
LEVEL_TEMPLATES = []
CHAPTER_SCENES = set()


def level_row(lid, mode, hard, chapter, number, name_t, dsc_t, scene, template, power, stage, unlock, pass_c, star2, star3,
              time, energy, exp, coin, drops, strengths, tryw):
    CHAPTER_SCENES.add(scene)
    LEVEL_TEMPLATES.append(template)
    r = {"ID": lid, "Mode": S(mode), "HardLevel": S(hard), "Chapter": S(chapter), "Level": S(number),
         "Name": key("LV_%s_N" % lid, name_t), "ChapterPrefab": scene, "LevelPrefab": template,
         "RecommandPower": S(power), "StageType": S(stage)}
    for i in range(3):
        k, a = unlock[i] if i < len(unlock) else (0, 0)
        r["UnlockCondition%d" % (i + 1)] = S(k)
        r["UnlockCondition%dAr" % (i + 1)] = S(a)
    for n, (k, a1, a2) in ((1, pass_c), (2, star2), (3, star3)):
        r["StarCondition%d" % n] = S(k)
        r["StarCondition%dAr1" % n] = S(a1)
        r["StarCondition%dAr2" % n] = S(a2)
    r.update({"Time": F(time), "Sprite": "Level_%s" % lid, "Dsc": key("LV_%s_D" % lid, dsc_t),
              "RakeCount": S(3 if mode == 1 else 0), "RakeCost": S(1 if mode == 1 else 0), "RakeEnergy": S(energy if mode == 1 else 0),
              "Energy": S(energy), "Exp": S(exp), "Coin": S(coin)})
    (m1, s1), (rd1, rs1, rm1), (m2, s2), (rd2, rs2, rm2), (m3, s3) = drops
    r.update({"MustDrop1": m1, "MustDropSum1": S(s1), "RandomDrop1": rd1, "RandomDropSum1": S(rs1),
              "RandomDropMaxSpecies1": S(rm1), "RandomDropStar1": S(1 if rd1 else 0),
              "MustDrop2": m2, "MustDropSum2": S(s2), "RandomDrop2": rd2, "RandomDropSum2": S(rs2),
              "RandomDropMaxSpecies2": S(rm2), "RandomDropStar2": S(2 if rd2 else 0),
              "MustDrop3": m3, "MustDropSum3": S(s3)})
    oil, road, boom, eg, pg, er, pr = strengths
    r.update({"HpOilDrum": S(oil), "HpRoadBlock": S(road), "ExplodeOilDrum": S(boom), "EnemyExplodeGrenade": S(eg),
              "PlayerExplodeGrenade": S(pg), "EnemyExplodeRpg": S(er), "PlayerExplodeRpg": S(pr)})
    tw, tl, tc, ts = tryw
    r.update({"TryWeaponID": tw, "TryWeaponLevel": S(tl), "TryWeaponAfterCombo": S(tc), "TryWeaponLastSec": S(ts),
              "AnimControl": "1"})
    levels.append(r)


# star condition kinds cycle so every kind appears; kill codes 1..9 and prop ids are used by turns
STAR_CYCLE = [
    (1, 5, 0), (2, 20, 0), (3, 5, 0), (4, 180, 0), (5, 50, 0), (6, 2, 61001), (2, 10, 3), (3, 3, 4), (1, 8, 3),
    (5, 70, 0), (4, 150, 0), (6, 1, 61002), (2, 2, 6), (3, 2, 5), (1, 3, 7),
]
for hard in (1, 2, 3):
    for ch in range(1, 4):
        for n in range(1, 11):
            number = (ch - 1) * 10 + n
            lid = "8%d%d%02d" % (hard, ch, n)
            idx = (hard - 1) * 30 + number
            boss = n in (5, 10)
            sniper = n in (3, 8)
            special = n in (6,)
            stage = 1 if boss else (3 if sniper else (2 if special else 0))
            if boss:
                pass_c = (2, 0, 0)
            elif special:
                pass_c = (3, 6 + ch * 2, 3)  # kill N rifle men, hostages around
            elif n == 9:
                pass_c = (3, 10 + ch * 2, 0)  # kill N of any kind
            else:
                pass_c = (1, 0, 0)
            star2 = STAR_CYCLE[idx % len(STAR_CYCLE)]
            star3 = STAR_CYCLE[(idx + 7) % len(STAR_CYCLE)]
            unlock = []
            if number == 1 and hard > 1:
                unlock = [(4, int("8%d110" % (hard - 1)))]
            elif n == 1 and ch > 1:
                unlock = [(1, (number - 1) * 2 * (1 if hard == 1 else 2))] if hard == 1 else [(3, int("8%d%d01" % (hard - 1, ch)))]
                if ch == 3:
                    unlock.append((2, 10 + 5 * hard))
            name = CHAPTERS[ch - 1] if HARD_NAMES[hard] is None else join(HARD_NAMES[hard], CHAPTERS[ch - 1], sep=" · ")
            name = join(name, "%d-%d" % (ch, n))
            dsc = LEVEL_DSC[pass_c[0]]
            band = min(5, ch + hard - 1)
            cat = (number % 5) + 1
            mat_q = min(5, ch + hard - 1)
            power = table_power(idx)
            # a level held below the curve is fought as the place of its power
            at = idx if power == recommended(idx) else place_of(power)
            energy = {1: 6, 2: 8, 3: 10}[hard]
            # the first win lifts a new player to role level 2, so that the growth lesson after it can raise the
            # equipment (an equipment's level never passes the role level)
            exp = 100 if idx == 1 else 60 + 12 * idx
            coin = 300 + 60 * idx
            parts = "-".join("64%d%02d" % (band, c) for c in range(1, 6))
            mats = "-".join("65%d%02d" % (mat_q, c) for c in range(1, 6))
            third = ("66101", 1) if n % 2 == 0 else ("", 0)
            # Parts are the grind of weapon growth (a level-up asks 5 x level of each of five kinds): every level
            # surely drops one kind, so each kind can be farmed where it drops (the goods' produce levels).
            drops = [("64%d%02d" % (band, cat), 10 + 10 * hard), (parts, 15 + 5 * hard, 3), ("65%d%02d" % (mat_q, cat), 2 + 2 * hard),
                     (mats, 3 + 2 * hard, 1 + (hard > 1)), third]
            mul = 1 + 0.6 * (at - 1)
            # the enemies' grenades and rockets grow at half the pace of the player's, then with the enemies' level, so a
            # rocket stays a heavy blow to a player at the recommended power rather than most of his hit points; a blast
            # strikes with its full value, so the value is what that player's defence used to let through
            emul = enemy_blast(at) * blast_felt(at)
            strengths = (int(200 * mul), int(400 * mul), int(300 * mul), int(120 * emul), int(500 * mul), int(180 * emul), int(700 * mul))
            # a sniper's stage is slow work at long range: it keeps the first difficulty's clock on every difficulty
            tryw = ("1500101", 30, 5, 30) if n == 4 else (("2500101", 40, 3, 25) if n == 7 and hard > 1 else ("", 0, 0, 0))
            level_row(lid, 1, hard, ch, number, name, dsc, "Scene_Chapter%d" % ch, "Level_%s" % lid, power, stage, unlock,
                      pass_c, star2, star3, 300 if hard == 1 or sniper else 240 - 10 * hard, energy, exp, coin, drops, strengths, tryw)

# dungeon round levels (mode 2) and the uncharted level (mode 3); their numbers lie past the campaign's
DUNGEONS = [("89101", 5, 2), ("89102", 6, 1), ("89103", 8, 3)]
dungeon, dungeon_reward = [], []
DUNGEON_NAMES = [T("港口防線", "Harbor Line", "Ligne du port", "항구 방어선", "Портовая линия", "Hafenlinie", "港湾防衛線", "Linha do porto", "Línea del puerto"),
                 T("街頭圍城", "Street Siege", "Siège de la rue", "시가지 포위전", "Уличная осада", "Straßenbelagerung", "市街包囲戦", "Cerco na rua", "Asedio callejero"),
                 T("沙漠要塞", "Desert Fortress", "Forteresse du désert", "사막 요새", "Пустынная крепость", "Wüstenfestung", "砂漠の要塞", "Fortaleza do deserto", "Fortaleza del desierto")]
REWARD_NAME = T("{0} 第{1}波獎勵", "{0}: Round {1} rewards", "{0} : récompenses de la manche {1}", "{0}: {1}라운드 보상", "{0}: награды волны {1}", "{0}: Belohnungen Runde {1}", "{0} 第{1}波の報酬", "{0}: recompensas da rodada {1}", "{0}: recompensas de la ronda {1}")
for di, (did, rounds, ch) in enumerate(DUNGEONS):
    for rnd in range(1, rounds + 1):
        lid = "85%d%02d" % (di + 1, rnd)
        idx = 30 + (di * 8) + rnd
        level_row(lid, 2, 1, ch, 100 * (di + 1) + rnd, fmt(DUNGEON_LV_NAME, DUNGEON_NAMES[di], rnd), DUNGEON_LV_DSC,
                  "Scene_Chapter%d" % ch, "Level_%s" % lid, recommended(idx + 1), 1 if rnd == rounds else 0, [],
                  (2, 0, 0) if rnd == rounds else (1, 0, 0), STAR_CYCLE[rnd % 15], STAR_CYCLE[(rnd + 4) % 15], 200, 0,
                  60 + 15 * rnd, 400 + 100 * rnd,
                  [("", 0), ("", 0, 0), ("", 0), ("", 0, 0), ("", 0)],
                  (800, 1500, 900, int(300 * blast_felt(idx + 1)), 1500, int(500 * blast_felt(idx + 1)), 2000), ("", 0, 0, 0))
        dungeon.append({"ID": did, "Round": S(rnd), "LevelID": lid})
        last = rnd == rounds
        a = [("69001" if last else "63003", 1 if last else 20 * rnd), ("643%02d" % ((rnd % 5) + 1), 30), ("69041", 1)]
        b = [("63002", 1000 * rnd), ("642%02d" % ((rnd % 5) + 1), 20), ("63003", 5 if last else 0)]
        row = {"ID": did, "Round": S(rnd), "Name": key("DR_%s_%d" % (did, rnd), fmt(REWARD_NAME, DUNGEON_NAMES[di], rnd))}
        for i in range(3):
            row["AItem%d" % (i + 1)], row["AItem%dAmount" % (i + 1)] = a[i][0], S(a[i][1])
        for i in range(3):
            gid, amt = b[i]
            if amt == 0:
                gid = ""
            row["BItem%d" % (i + 1)], row["BItem%dAmount" % (i + 1)] = gid, S(amt)
        dungeon_reward.append(row)

level_row("84201", 3, 1, 2, 201, UNCHARTED_NAME, UNCHARTED_DSC, "Scene_Chapter2", "Level_84201", 2000, 2, [], (1, 0, 0),
          (4, 120, 0), (5, 60, 0), 120, 0, 100, 1000,
          [("", 0), ("-".join(RARE_FRAGMENTS), 3, 1), ("", 0), ("-".join(NORMAL_FRAGMENTS), 6, 2), ("", 0)],
          (600, 1200, 800, int(300 * blast_felt(place_of(2000))), 1200, int(500 * blast_felt(place_of(2000))), 1800), ("", 0, 0, 0))

# ---------------------------------------------------------------------------------------------------------------
# Tasks, daily sign-in, redeem codes
# ---------------------------------------------------------------------------------------------------------------
tasks = []
TASK_TEXT = {
    "1000": (T("戰役先鋒", "Campaign Vanguard", "Avant-garde de campagne", "캠페인 선봉", "Авангард кампании", "Kampagnenvorhut", "作戦の先陣", "Vanguarda da campanha", "Vanguardia de campaña"),
             T("通關普通難度第{0}關", "Clear normal level {0}", "Terminez le niveau normal {0}", "일반 난이도 {0}단계 클리어", "Пройдите обычный уровень {0}", "Schließe normales Level {0} ab", "ノーマル第{0}ステージをクリア", "Conclua a fase normal {0}", "Supera el nivel normal {0}")),
    "1100": (T("困難征服者", "Hard Conqueror", "Conquérant difficile", "어려움 정복자", "Покоритель сложности", "Schwer-Bezwinger", "ハード制覇", "Conquistador difícil", "Conquistador difícil"),
             T("通關困難難度第{0}關", "Clear hard level {0}", "Terminez le niveau difficile {0}", "어려움 난이도 {0}단계 클리어", "Пройдите сложный уровень {0}", "Schließe schweres Level {0} ab", "ハード第{0}ステージをクリア", "Conclua a fase difícil {0}", "Supera el nivel difícil {0}")),
    "1200": (T("地獄行者", "Hellwalker", "Marcheur des enfers", "지옥 행자", "Идущий сквозь ад", "Höllengänger", "地獄の行者", "Andarilho do inferno", "Caminante del infierno"),
             T("通關地獄難度第{0}關", "Clear hell level {0}", "Terminez le niveau enfer {0}", "지옥 난이도 {0}단계 클리어", "Пройдите адский уровень {0}", "Schließe Höllenlevel {0} ab", "ヘル第{0}ステージをクリア", "Conclua a fase inferno {0}", "Supera el nivel infierno {0}")),
    "1001": (T("連殺高手", "Combo Master", "Maître des combos", "연속 처치 달인", "Мастер серий", "Kombo-Meister", "連続キルの達人", "Mestre dos combos", "Maestro del combo"),
             T("單場戰鬥達成{0}連殺", "Reach a {0}-kill combo in one battle", "Atteignez un combo de {0} éliminations", "한 전투에서 {0}연속 처치 달성", "Серия из {0} убийств за бой", "Erreiche eine {0}er-Kombo in einem Kampf", "1回の戦闘で{0}連続キル", "Faça um combo de {0} abates numa batalha", "Logra un combo de {0} bajas en una batalla")),
    "1002": (T("殲敵無數", "Countless Foes", "Ennemis innombrables", "무수한 적", "Бесчисленные враги", "Unzählige Feinde", "無数の敵", "Inimigos incontáveis", "Enemigos incontables"),
             T("累計擊殺{0}名敵人", "Take down {0} enemies", "Abattez {0} ennemis", "적 {0}명 처치", "Уничтожьте {0} {0|врага;врагов;врагов}", "Erledige {0} Feinde", "敵を{0}人倒す", "Abata {0} inimigos", "Abate a {0} enemigos")),
    "1003": (T("分享好友", "Spread the Word", "Faites passer le mot", "친구에게 공유", "Расскажите друзьям", "Sag es weiter", "友達にシェア", "Espalhe a notícia", "Corre la voz"),
             T("分享遊戲{0}次", "Share the game {0} time(s)", "Partagez le jeu {0} fois", "게임을 {0}회 공유", "Поделитесь игрой {0} {0|раз;раза;раз}", "Teile das Spiel {0}-mal", "ゲームを{0}回シェア", "Compartilhe o jogo {0} vez(es)", "Comparte el juego {0} vez/veces")),
    "1004": (T("支持開發", "Supporter", "Soutien", "후원자", "Сторонник", "Unterstützer", "サポーター", "Apoiador", "Patrocinador"),
             T("累計儲值{0}元", "Recharge {0} in total", "Rechargez {0} au total", "누적 {0} 충전", "Пополните всего на {0}", "Lade insgesamt {0} auf", "累計{0}チャージ", "Recarregue {0} no total", "Recarga {0} en total")),
    "1005": (T("武器升級", "Gunsmith", "Armurier", "총기 장인", "Оружейник", "Büchsenmacher", "ガンスミス", "Armeiro", "Armero"),
             T("升級武器{0}次", "Upgrade weapons {0} times", "Améliorez des armes {0} fois", "무기를 {0}회 강화", "Улучшите оружие {0} {0|раз;раза;раз}", "Verbessere Waffen {0}-mal", "武器を{0}回強化", "Aprimore armas {0} vezes", "Mejora armas {0} veces")),
    "1006": (T("勝利在望", "Victory Run", "Série de victoires", "연승 행진", "Победный марш", "Siegeszug", "連勝", "Série de vitórias", "Racha de victorias"),
             T("贏得{0}場戰役關卡", "Win {0} campaign levels", "Gagnez {0} niveaux de campagne", "캠페인 {0}회 승리", "Выиграйте {0} {0|уровень;уровня;уровней} кампании", "Gewinne {0} Kampagnenlevel", "作戦ステージで{0}回勝利", "Vença {0} fases da campanha", "Gana {0} niveles de campaña")),
    "1007": (T("一擲千金", "Big Spender", "Grand dépensier", "큰손", "Транжира", "Großzügig", "大盤振る舞い", "Gastador", "Derrochador"),
             T("消耗{0}鑽石", "Spend {0} diamonds", "Dépensez {0} diamants", "다이아몬드 {0}개 사용", "Потратьте {0} {0|алмаз;алмаза;алмазов}", "Gib {0} Diamanten aus", "ダイヤを{0}個使う", "Gaste {0} diamantes", "Gasta {0} diamantes")),
    "1008": (T("精打細算", "Careful Buyer", "Acheteur avisé", "알뜰 구매자", "Бережливый покупатель", "Sparfuchs", "倹約家", "Comprador cuidadoso", "Comprador cuidadoso"),
             T("消耗{0}金幣", "Spend {0} coins", "Dépensez {0} pièces", "골드 {0} 사용", "Потратьте {0} {0|монету;монеты;монет}", "Gib {0} Münzen aus", "コインを{0}枚使う", "Gaste {0} moedas", "Gasta {0} monedas")),
    "1009": (T("月卡獎勵", "Month Card Reward", "Récompense de la carte mensuelle", "월정액 보상", "Награда месячной карты", "Monatskarten-Belohnung", "月間カード報酬", "Recompensa do cartão mensal", "Recompensa de la tarjeta mensual"),
             T("領取今天的月卡鑽石", "Collect today's month card diamonds", "Récupérez les diamants du jour de la carte mensuelle", "오늘의 월정액 다이아몬드 받기", "Заберите алмазы месячной карты за сегодня", "Hole die heutigen Monatskarten-Diamanten ab", "本日の月間カードのダイヤを受け取る", "Pegue os diamantes de hoje do cartão mensal", "Recoge los diamantes de hoy de la tarjeta mensual")),
    "1010": (T("VIP每日獎勵", "VIP Daily Reward", "Récompense VIP quotidienne", "VIP 일일 보상", "Ежедневная награда VIP", "Tägliche VIP-Belohnung", "VIPデイリー報酬", "Recompensa diária VIP", "Recompensa diaria VIP"),
             T("領取今天的VIP掃蕩卡", "Collect today's VIP sweep cards", "Récupérez les cartes de balayage VIP du jour", "오늘의 VIP 소탕권 받기", "Заберите карты зачистки VIP за сегодня", "Hole die heutigen VIP-Säuberungskarten ab", "本日のVIP掃討カードを受け取る", "Pegue os cartões de varredura VIP de hoje", "Recoge las tarjetas de barrido VIP de hoy")),
    "1011": (T("雲端備份", "Cloud Backup", "Sauvegarde en ligne", "클라우드 백업", "Облачная копия", "Cloud-Sicherung", "クラウドバックアップ", "Backup na nuvem", "Copia en la nube"),
             T("完成{0}次雲端存檔", "Save to the cloud {0} time(s)", "Sauvegardez en ligne {0} fois", "클라우드 저장 {0}회", "Сохраните в облако {0} {0|раз;раза;раз}", "Speichere {0}-mal in der Cloud", "クラウドに{0}回セーブ", "Salve na nuvem {0} vez(es)", "Guarda en la nube {0} vez/veces")),
}
DAY, FOREVER = 1, 36500


def task(tid, sub, ttype, expire, ar, rewards, name_n=None):
    name_t, dsc_t = TASK_TEXT[sub]
    r = {"ID": tid, "SubID": sub, "Name": key("TS_%s_N" % tid, name_t if name_n is None else join(name_t, name_n)),
         "Dsc": key("TS_%s_D" % tid, fmt(dsc_t, ar)), "TaskType": S(ttype), "ExpireDay": S(expire), "Ar": S(ar)}
    for i in range(4):
        g, a = rewards[i] if i < len(rewards) else ("", 0)
        r["Reward%d" % (i + 1)], r["Reward%dAmount" % (i + 1)] = g, S(a)
    tasks.append(r)


task("91001", "1006", 1, DAY, 3, [("63002", 3000), ("63004", 100)])
task("91002", "1002", 1, DAY, 100, [("63002", 2000), ("61001", 2)])
task("91003", "1005", 1, DAY, 3, [("69021", 1), ("63002", 2000)])
task("91004", "1007", 1, DAY, 200, [("63002", 5000)])
task("91005", "1008", 1, DAY, 20000, [("63003", 20)])
task("91006", "1001", 1, DAY, 10, [("62001", 2), ("63002", 1500)])
task("91007", "1003", 1, DAY, 1, [("63003", 10)])
task("91008", "1011", 1, DAY, 1, [("63003", 10)])
task("92022", "1009", 1, DAY, 1, [("63003", 100)])
task("92023", "1010", 1, DAY, 1, [("62003", 1)])
for i, ar in enumerate((10, 20, 30)):
    task("9310%d" % (i + 1), "1000", 2, FOREVER, ar, [("63003", 50 * (i + 1)), ("63002", 10000 * (i + 1))], "%d" % (i + 1))
for i, ar in enumerate((10, 30)):
    task("9320%d" % (i + 1), "1100", 2, FOREVER, ar, [("63003", 100 * (i + 1)), ("69001", 1)], "%d" % (i + 1))
for i, ar in enumerate((10, 30)):
    task("9330%d" % (i + 1), "1200", 2, FOREVER, ar, [("63003", 200 * (i + 1)), ("69002", 1)], "%d" % (i + 1))
for i, ar in enumerate((1000, 5000, 20000)):
    task("9340%d" % (i + 1), "1002", 2, FOREVER, ar, [("63003", 30 * (i + 1)), ("66102", 2 * (i + 1))], "%d" % (i + 1))
for i, ar in enumerate((6, 68, 328)):
    task("9350%d" % (i + 1), "1004", 2, FOREVER, ar, [("63003", 60 * (i + 1)), ("62002", 2 * (i + 1))], "%d" % (i + 1))
task("93601", "1005", 2, FOREVER, 100, [("69022", 2)])
task("93701", "1006", 2, 7, 30, [("63003", 80), ("62003", 10)])

dailys = []
WEEK_REWARDS = [
    [("63002", 5000, 0, 0), ("62001", 3, 0, 0), ("63003", 30, 1, 1), ("61001", 5, 0, 0), ("66101", 5, 2, 1), ("63002", 10000, 0, 0), ("69001", 1, 3, 1)],
    [("63002", 8000, 0, 0), ("62003", 5, 0, 0), ("63003", 40, 1, 1), ("61002", 5, 0, 0), ("66102", 3, 2, 1), ("63001", 60, 0, 0), ("69051", 1, 4, 1)],
    [("63002", 10000, 0, 0), ("62001", 5, 0, 0), ("63003", 50, 1, 1), ("64201", 20, 0, 0), ("65201", 10, 2, 1), ("62002", 2, 0, 0), ("69002", 1, 5, 1)],
    [("63002", 12000, 0, 0), ("62003", 8, 0, 0), ("63003", 60, 2, 1), ("64301", 15, 0, 0), ("66103", 2, 3, 1), ("63001", 120, 0, 0), ("69003", 1, 6, 1)],
]
for w, week in enumerate(WEEK_REWARDS):
    for d, (g, a, vip, dbl) in enumerate(week):
        dailys.append({"Week": S(w + 1), "Day": S(d + 1), "RewardType": g, "Amount": S(a), "Vip": S(vip), "Double": S(dbl)})

# Codes are handed out outside the game files; only their salted hashes ship. The same salt and normalisation
# as the game's redeem lookup (trim, capitals).
REDEEM_SALT = "mk-redeem-v1:"
REDEEM_HASHES = [
    # (hash of the normalised code, goods, amount)
    ("f05cdd76b42ce5cc439e0e02ceb1888daa26166611569589e4d65a4c05f328a2", "63003", 200), ("cc7d208883907c01f0dc48616d911f251e4a3e9129f551d000f65edf0a721e9e", "63002", 50000), ("a63d2fdd0206f74d72fac3eb6330a9e103b56f74c60838ee0a39e855c197a5f6", "62002", 5),
]


def code_hash(code):
    return hashlib.sha256((REDEEM_SALT + code.strip().upper()).encode("utf-8")).hexdigest()


redeems = []
codes_file = os.environ.get("REDEEM_CODES_FILE")
if codes_file and os.path.exists(codes_file):
    # Lines "CODE goods amount": regenerates the hashes from the clear codes kept outside the repository.
    REDEEM_HASHES = []
    for line in open(codes_file, encoding="utf-8"):
        parts = line.split()
        if len(parts) == 3:
            REDEEM_HASHES.append((code_hash(parts[0]), parts[1], int(parts[2])))
for h, g, a in REDEEM_HASHES:
    redeems.append({"Code": h, "RewardType": g, "Amount": S(a)})

# ---------------------------------------------------------------------------------------------------------------
# Story: speakers, dialogues, tutorial
# ---------------------------------------------------------------------------------------------------------------
speakers = []
SPEAKERS = [
    ("70001", T("哈爾指揮官", "Commander Hale", "Commandant Hale", "헤일 지휘관", "Командир Хейл", "Kommandant Hale", "ヘイル司令官", "Comandante Hale", "Comandante Hale")),
    ("70002", T("米拉中士", "Sergeant Mira", "Sergente Mira", "미라 중사", "Сержант Мира", "Feldwebel Mira", "ミラ軍曹", "Sargento Mira", "Sargento Mira")),
    ("70003", T("教官", "Instructor", "Instructeur", "교관", "Инструктор", "Ausbilder", "教官", "Instrutor", "Instructor")),
    ("70004", T("維克多·凱恩", "Viktor Kane", "Viktor Kane", "빅토르 케인", "Виктор Кейн", "Viktor Kane", "ヴィクター・ケイン", "Viktor Kane", "Viktor Kane")),
    ("70005", T("你", "You", "Vous", "당신", "Вы", "Du", "あなた", "Você", "Tú")),
]
for sid, name in SPEAKERS:
    speakers.append({"SpeakerID": sid, "Sprite": sid, "Name": key("SP_" + sid, name)})
SPEAKER_IDS = {s[0] for s in SPEAKERS}

DIALOGUES = {
    "81101": [("70001", T("小鎮被武裝分子佔領了。你的任務是清除他們。", "Armed men have taken the town. Your job is to clear them out.", "Des hommes armés ont pris la ville. Votre mission : les en déloger.", "무장 세력이 마을을 점령했다. 네 임무는 그들을 소탕하는 것이다.", "Вооружённые люди захватили город. Ваша задача — выбить их.", "Bewaffnete haben die Stadt besetzt. Deine Aufgabe: räum sie.", "武装集団が町を占拠した。君の任務は彼らの排除だ。", "Homens armados tomaram a cidade. Sua missão é expulsá-los.", "Hombres armados han tomado el pueblo. Tu trabajo es echarlos.")),
              ("70005", T("收到，指揮官。我就位了。", "Copy that, Commander. In position.", "Bien reçu, commandant. En position.", "알겠습니다, 지휘관님. 위치에 도착했습니다.", "Принято, командир. На позиции.", "Verstanden, Kommandant. Bin in Position.", "了解、司令官。配置に着いた。", "Entendido, comandante. Em posição.", "Recibido, comandante. En posición.")),
              ("70002", T("我會在無線電上支援你。看好那些油桶，一槍就能引爆。", "I'll back you up on the radio. Watch those oil drums: one shot sets them off.", "Je vous soutiens à la radio. Attention aux barils : une balle suffit à les faire sauter.", "무전으로 지원하겠다. 저 기름통을 조심해, 한 발이면 터진다.", "Я на связи. Следите за бочками: один выстрел — и взрыв.", "Ich unterstütze dich per Funk. Achte auf die Ölfässer: ein Schuss und sie gehen hoch.", "無線で援護する。ドラム缶に注意、一発で爆発するわ。", "Vou te apoiar pelo rádio. Cuidado com os barris: um tiro e explodem.", "Te apoyo por radio. Ojo con los bidones: un disparo y estallan."))],
    "81105": [("70004", T("又一個想當英雄的傢伙？這座小鎮是我的。", "Another would-be hero? This town is mine.", "Encore un apprenti héros ? Cette ville est à moi.", "또 영웅 놀이냐? 이 마을은 내 거다.", "Ещё один герой? Этот город мой.", "Noch ein Möchtegern-Held? Diese Stadt gehört mir.", "また英雄気取りか？この町は俺のものだ。", "Outro aspirante a herói? Esta cidade é minha.", "¿Otro aspirante a héroe? Este pueblo es mío.")),
              ("70001", T("那是凱恩。拿下他，這一帶就安全了。", "That's Kane. Take him down and the area is safe.", "C'est Kane. Abattez-le et la zone sera sûre.", "저게 케인이다. 놈을 처치하면 이 일대는 안전해진다.", "Это Кейн. Уберите его — и район будет в безопасности.", "Das ist Kane. Schalte ihn aus, dann ist das Gebiet sicher.", "あれがケインだ。奴を倒せばこの一帯は安全になる。", "Aquele é Kane. Abata-o e a área estará segura.", "Ese es Kane. Abátelo y la zona quedará segura."))],
    "81106": [("70002", T("有人質在場。開槍前看清楚目標！", "There are hostages down there. Check your target before you fire!", "Il y a des otages. Vérifiez votre cible avant de tirer !", "인질이 있다. 쏘기 전에 목표를 확인해!", "Там заложники. Проверяйте цель перед выстрелом!", "Da unten sind Geiseln. Prüfe dein Ziel, bevor du schießt!", "人質がいる。撃つ前に標的を確認して！", "Há reféns lá embaixo. Confirme o alvo antes de atirar!", "Hay rehenes ahí abajo. ¡Comprueba el objetivo antes de disparar!"))],
    "81110": [("70004", T("你以為贏了？我的部下已經在港口等你了。", "Think you've won? My men are waiting for you at the harbor.", "Vous croyez avoir gagné ? Mes hommes vous attendent au port.", "이긴 줄 아나? 내 부하들이 항구에서 기다리고 있다.", "Думаете, победили? Мои люди ждут вас в порту.", "Glaubst du, du hast gewonnen? Meine Leute warten am Hafen auf dich.", "勝ったつもりか？部下が港で待っているぞ。", "Acha que venceu? Meus homens te esperam no porto.", "¿Crees que has ganado? Mis hombres te esperan en el puerto.")),
              ("70001", T("小鎮安全了。下一站：港口。", "The town is secure. Next stop: the harbor.", "La ville est sécurisée. Prochaine étape : le port.", "마을 확보 완료. 다음 목적지: 항구.", "Город под контролем. Следующая цель — порт.", "Die Stadt ist gesichert. Nächster Halt: der Hafen.", "町は確保した。次は港だ。", "A cidade está segura. Próxima parada: o porto.", "El pueblo está asegurado. Próxima parada: el puerto."))],
    "81201": [("70002", T("貨櫃會擋住視線，利用狙擊鏡。", "The containers will block your view. Use your scope.", "Les conteneurs gênent la vue. Servez-vous de votre lunette.", "컨테이너가 시야를 가린다. 조준경을 활용해.", "Контейнеры мешают обзору. Пользуйтесь прицелом.", "Die Container nehmen dir die Sicht. Nutze dein Zielfernrohr.", "コンテナで視界が悪い。スコープを使って。", "Os contêineres bloqueiam a visão. Use a mira.", "Los contenedores tapan la vista. Usa la mira.")),
              ("70005", T("明白。開始行動。", "Understood. Moving out.", "Compris. J'y vais.", "알겠다. 작전 개시.", "Понял. Выдвигаюсь.", "Verstanden. Ich rücke aus.", "了解。行動開始。", "Entendido. Saindo.", "Entendido. En marcha."))],
    "81210": [("70004", T("這次你逃不掉了！", "You won't get away this time!", "Cette fois, vous ne m'échapperez pas !", "이번엔 못 도망간다!", "На этот раз не уйдёшь!", "Diesmal entkommst du nicht!", "今度は逃がさんぞ！", "Desta vez você não escapa!", "¡Esta vez no escaparás!"))],
    "81301": [("70001", T("凱恩的總部就在沙漠基地。這是最後一戰。", "Kane's headquarters is the desert base. This is the final push.", "Le QG de Kane est dans la base du désert. C'est l'assaut final.", "케인의 본부는 사막 기지에 있다. 이것이 마지막 전투다.", "Штаб Кейна — на базе в пустыне. Это последний рывок.", "Kanes Hauptquartier ist die Wüstenbasis. Das ist der letzte Vorstoß.", "ケインの本拠地は砂漠の基地だ。これが最後の戦いだ。", "O QG de Kane fica na base do deserto. É o ataque final.", "El cuartel de Kane está en la base del desierto. Es el asalto final."))],
    "81310": [("70004", T("不……不可能……", "No... this can't be...", "Non... c'est impossible...", "말도 안 돼……", "Нет... не может быть...", "Nein... das kann nicht sein...", "ば、馬鹿な……", "Não... não pode ser...", "No... no puede ser...")),
              ("70001", T("幹得漂亮，神射手。任務完成。", "Well done, marksman. Mission accomplished.", "Bien joué, tireur. Mission accomplie.", "잘했다, 명사수. 임무 완료.", "Отлично, стрелок. Задание выполнено.", "Gut gemacht, Schütze. Auftrag erfüllt.", "見事だ、狙撃手。任務完了だ。", "Muito bem, atirador. Missão cumprida.", "Bien hecho, tirador. Misión cumplida."))],
}
dailogues = []
for lid, lines in DIALOGUES.items():
    r = {"ID": lid}
    for i in range(6):
        if i < len(lines):
            sp, t = lines[i]
            r["SpeakerID%d" % (i + 1)] = sp
            r["Content%d" % (i + 1)] = key("DL_%s_%d" % (lid, i + 1), t)
        else:
            r["SpeakerID%d" % (i + 1)] = ""
            r["Content%d" % (i + 1)] = ""
    dailogues.append(r)

# Tutorial "900001": steps 0..39. Portrait steps carry words; pointer steps (a finger on a control, or the drag hint)
# carry none. Where each step's marker sits (tools/ui/make_menu_ui.py with tools/ui/menu_screens, tools/battle/gen_hud.py
# and tools/battle/battle_result_ui.py):
#   0 words on the hub; 1 campaign button; 2 level map's start; 3 pre-battle start
#   first battle: 4 words, 5 FIRE (at the start); 6 words, 7 drag hint (first kill); 8 words, 9 grenade, 10 words,
#   11 first aid (first hit taken); 12 cover; 13 words on the win panel, 14 its OK
#   growth, back on the hub: 15 words; 16 warehouse; 17 the first weapon's upgrade; 18 level up; 19 close; 20 back;
#   21 team screen; 22 words; 23 the first equipment; 24 level up; 25 close; 26 back; 27 words on the hub
#   mercenaries (the team opens from step 28): 28 words on the hub; 29 shop; 30 mercenary page; 31 hire the first;
#   32 OK on the message; 33 back; 34 team screen; 35 words; 36 first mercenary slot; 37 pick the hired one;
#   38 to battle; 39 last words
TUTORIAL_TEXT = {
    0: T("歡迎加入，新兵。我會教你基本操作。", "Welcome aboard, recruit. I'll show you the basics.", "Bienvenue, recrue. Je vais vous montrer les bases.", "환영한다, 신병. 기본기를 알려주겠다.", "Добро пожаловать, новобранец. Покажу основы.", "Willkommen, Rekrut. Ich zeige dir die Grundlagen.", "ようこそ、新兵。基本を教えよう。", "Bem-vindo, recruta. Vou mostrar o básico.", "Bienvenido, recluta. Te enseñaré lo básico."),
    4: T("拖動畫面瞄準，按下射擊鍵開火。", "Drag to aim and press the fire button to shoot.", "Faites glisser pour viser et appuyez sur le bouton de tir.", "화면을 끌어 조준하고 발사 버튼을 눌러 쏴라.", "Проведите пальцем, чтобы прицелиться, и нажмите «Огонь».", "Ziehe zum Zielen und drücke den Feuerknopf.", "ドラッグで照準、発射ボタンで撃とう。", "Arraste para mirar e toque no botão de disparo.", "Arrastra para apuntar y pulsa el botón de disparo."),
    6: T("瞄準頭部可以造成更高傷害。", "Aim for the head to deal more damage.", "Visez la tête pour infliger plus de dégâts.", "머리를 노리면 더 큰 피해를 준다.", "Цельтесь в голову — урон выше.", "Ziele auf den Kopf für mehr Schaden.", "頭を狙うと大ダメージを与えられる。", "Mire na cabeça para causar mais dano.", "Apunta a la cabeza para hacer más daño."),
    8: T("手榴彈能一次炸飛一群敵人。", "A grenade blows away a whole group at once.", "Une grenade balaie tout un groupe d'un coup.", "수류탄 한 발로 적 무리를 날려버릴 수 있다.", "Граната сметает целую группу.", "Eine Granate erledigt eine ganze Gruppe auf einmal.", "手榴弾で敵の集団をまとめて吹き飛ばせる。", "Uma granada derruba um grupo inteiro de uma vez.", "Una granada barre a todo un grupo de una vez."),
    10: T("生命不足時使用急救包。", "Use a first aid kit when your health runs low.", "Utilisez une trousse de soins quand votre santé baisse.", "체력이 부족하면 구급상자를 사용해라.", "Используйте аптечку при низком здоровье.", "Nutze einen Verbandskasten, wenn deine Gesundheit sinkt.", "HPが減ったら救急キットを使おう。", "Use um kit médico quando a vida estiver baixa.", "Usa un botiquín cuando te quede poca vida."),
    13: T("打得好！領取你的戰利品。", "Nicely done! Collect your spoils.", "Bien joué ! Récupérez votre butin.", "잘했다! 전리품을 챙겨라.", "Отлично! Заберите трофеи.", "Gut gemacht! Hol dir deine Beute.", "よくやった！戦利品を受け取ろう。", "Muito bem! Pegue seu espólio.", "¡Bien hecho! Recoge tu botín."),
    15: T("用零件和金幣升級武器，讓它更強。", "Upgrade your weapon with parts and coins to make it stronger.", "Améliorez votre arme avec des pièces détachées et des pièces d'or.", "부품과 골드로 무기를 강화해 더 강하게 만들어라.", "Улучшайте оружие деталями и монетами.", "Verbessere deine Waffe mit Teilen und Münzen.", "パーツとコインで武器を強化しよう。", "Aprimore sua arma com peças e moedas.", "Mejora tu arma con piezas y monedas."),
    22: T("裝備也能升級，提升生命和防禦。", "Equipment can be upgraded too, for more health and defense.", "L'équipement s'améliore aussi : plus de santé et de défense.", "장비도 강화해 체력과 방어력을 올릴 수 있다.", "Снаряжение тоже улучшается: больше здоровья и защиты.", "Auch Ausrüstung lässt sich verbessern: mehr Gesundheit und Verteidigung.", "装備も強化でき、HPと防御が上がる。", "O equipamento também pode ser aprimorado, para mais vida e defesa.", "El equipo también se mejora: más vida y defensa."),
    27: T("準備好下一場戰鬥了嗎？", "Ready for the next fight?", "Prêt pour le prochain combat ?", "다음 전투 준비됐나?", "Готовы к следующему бою?", "Bereit für den nächsten Kampf?", "次の戦いの準備はいいか？", "Pronto para a próxima luta?", "¿Listo para el siguiente combate?"),
    28: T("傭兵會與你並肩作戰。招募你的第一位傭兵吧。", "Mercenaries fight at your side. Hire your first one.", "Les mercenaires combattent à vos côtés. Recrutez le premier.", "용병은 너와 함께 싸운다. 첫 용병을 고용해라.", "Наёмники сражаются рядом с вами. Наймите первого.", "Söldner kämpfen an deiner Seite. Heuere deinen ersten an.", "傭兵は共に戦ってくれる。最初の傭兵を雇おう。", "Mercenários lutam ao seu lado. Contrate o primeiro.", "Los mercenarios luchan a tu lado. Contrata al primero."),
    35: T("點擊空位，把傭兵編入隊伍。", "Tap an empty slot to add a mercenary to your team.", "Touchez un emplacement vide pour ajouter un mercenaire.", "빈칸을 눌러 용병을 팀에 넣는다.", "Нажмите на пустой слот, чтобы добавить наёмника.", "Tippe auf einen freien Platz, um einen Söldner hinzuzufügen.", "空き枠をタップして傭兵を編成しよう。", "Toque num espaço vazio para adicionar um mercenário.", "Toca un hueco libre para añadir un mercenario."),
    39: T("傭兵在戰鬥中會自動施放技能。基本訓練結束。祝你好運，神射手！", "Mercenaries use their skills on their own in battle. Basic training is over. Good luck, marksman!", "Les mercenaires utilisent leurs compétences seuls en combat. La formation de base est terminée. Bonne chance, tireur !", "용병은 전투 중에 스스로 기술을 사용한다. 기본 훈련 끝. 행운을 빈다, 명사수!", "Наёмники сами применяют навыки в бою. Базовая подготовка окончена. Удачи, стрелок!", "Söldner setzen ihre Fähigkeiten im Kampf selbst ein. Die Grundausbildung ist vorbei. Viel Glück, Schütze!", "傭兵は戦闘中に自動でスキルを使う。基礎訓練は終わりだ。幸運を、狙撃手！", "Mercenários usam suas habilidades sozinhos em combate. O treinamento básico acabou. Boa sorte, atirador!", "Los mercenarios usan sus habilidades solos en combate. El entrenamiento básico ha terminado. ¡Suerte, tirador!"),
}
PAUSE_STEPS = {4, 6, 8, 10}
tutorials = []
for step in range(40):
    t = TUTORIAL_TEXT.get(step)
    tutorials.append({"ID": "900001", "Step": S(step), "PortaitSprite": "70003" if t else "",
                      "PortaitName": "SP_70003" if t else "", "PortaitContent": key("TU_900001_%d" % step, t) if t else "",
                      "PauseGame": "true" if step in PAUSE_STEPS else "false"})

# ---------------------------------------------------------------------------------------------------------------
# Lottery, VIP, month card, after-win cards
# ---------------------------------------------------------------------------------------------------------------
lottery = [
    {"ID": "1", "LotteryType": "1", "Name": key("LT_1", T("單次招募", "Single Draw", "Tirage unique", "1회 뽑기", "Одиночный набор", "Einzelziehung", "単発ガチャ", "Sorteio único", "Tirada única")),
     "Time": "1440", "PriceType": "63003", "Price": "280", "Discount": "1.0", "BuyPropsID": "63002", "BuyPropsAmount": "1000",
     "FirstGiftID": "69001", "FirstGiftAmount": "1", "PotRate1": "10"},
    {"ID": "2", "LotteryType": "2", "Name": key("LT_2", T("十連招募", "Ten Draws", "Dix tirages", "10연속 뽑기", "Десять наборов", "Zehnfachziehung", "10連ガチャ", "Dez sorteios", "Diez tiradas")),
     "Time": "0", "PriceType": "63003", "Price": "2580", "Discount": "0.92", "BuyPropsID": "63002", "BuyPropsAmount": "10000",
     "FirstGiftID": "69002", "FirstGiftAmount": "1", "PotRate1": "10"},
]
jackpot_single = []
for i, (rank, item, amt) in enumerate([(4, "69011", 1), (4, "69021", 1), (4, "69031", 1), (4, "69041", 1), (4, "69071", 2),
                                       (4, "69012", 1), (4, "69061", 1), (5, "69001", 1), (5, "69002", 1), (5, "69051", 1), (5, "69003", 1)]):
    jackpot_single.append({"ID": "%d" % (i + 1), "Name": "single_%d_%s" % (rank, item), "Rank": S(rank), "ItemID": item, "ItemAmount": S(amt)})
jackpot_adv = []
COMMON10 = ["69011", "69021", "69031", "69041", "69071", "69011", "69022", "69032", "69061", "69012"]
for i, (rank, top) in enumerate([(4, "69001"), (4, "69042"), (4, "69023"), (5, "69002"), (5, "69051"), (5, "69003")]):
    row = {"ID": "%d" % (i + 1), "Name": "adv_%d_%s" % (rank, top), "Rank": S(rank)}
    items = COMMON10[:9] + [top]
    for n in range(10):
        row["Item%d" % (n + 1)] = items[(n + i) % 10] if n < 9 else top
        row["Item%dAmount" % (n + 1)] = "1"
    jackpot_adv.append(row)

vip = []
VIP_PRICES = [0, 600, 3000, 10000, 20000, 50000, 100000, 200000, 500000, 1000000, 2000000]
for lv, price in enumerate(VIP_PRICES):
    gifts = [] if lv == 0 else [("63003", 50 * lv), ("62003", 5 * lv), ("69001" if lv < 5 else ("69002" if lv < 8 else "69003"), 1), ("62002", lv)]
    row = {"Level": S(lv), "Price": S(price), "DailyBuyEnergy": S(1 + lv), "DailyRakeCard": S(0 if lv == 0 else 2 * lv),
           "ExpPlus1": S(5 * lv), "CoinPlus1": S(5 * lv), "UnchartedCount": S(lv // 3), "UnchartedPlus1": S(5 * lv),
           "UnchartedPlus2": S(3 * lv), "RakeOneKey1": "true" if lv >= 2 else "false", "ExpPlus2": S(4 * lv),
           "RakeInstant": "true" if lv >= 4 else "false", "ReviveCount1": S(lv // 2), "RakeOneKey2": "true" if lv >= 6 else "false",
           "ReviveCount2": S(lv // 3)}
    for i in range(4):
        g, a = gifts[i] if i < len(gifts) else ("", 0)
        row["GiftID%d" % (i + 1)], row["GiftAmount%d" % (i + 1)] = g, S(a)
    vip.append(row)

month_card = [{"DurationDays": "30", "GiftID1": "63003", "GiftAmount1": "100", "GiftID2": "62003", "GiftAmount2": "2",
               "GiftID3": "63001", "GiftAmount3": "30", "GiftID4": "", "GiftAmount4": "0"}]

choose_card = []
for draw, vipg, novip, fill in [
    (("63002", 2000), ("63003", 50), ("62002", 1), [("63002", 1000), ("62001", 1), ("61001", 2), ("64101", 5), ("63004", 200), ("66101", 2)]),
    (("62001", 2), ("69001", 1), ("63003", 20), [("63002", 3000), ("61002", 1), ("64201", 3), ("65101", 3), ("62003", 2), ("63002", 500)]),
    (("61001", 3), ("63003", 80), ("66102", 1), [("63002", 1500), ("64102", 5), ("62001", 1), ("65102", 3), ("63004", 300), ("61002", 1)]),
    (("64301", 3), ("69051", 1), ("62002", 2), [("63002", 2500), ("64103", 5), ("61001", 3), ("65103", 2), ("66101", 3), ("63003", 5)]),
]:
    row = {"DrawPropID": draw[0], "DrawAmount": S(draw[1]), "VipPropID": vipg[0], "VipAmount": S(vipg[1]),
           "NoVipPropID": novip[0], "NoVipAmount": S(novip[1])}
    for i in range(6):
        row["FillPropID%d" % (i + 1)], row["FillAmount%d" % (i + 1)] = fill[i][0], S(fill[i][1])
    choose_card.append(row)

# ---------------------------------------------------------------------------------------------------------------
# Writing
# ---------------------------------------------------------------------------------------------------------------
TABLES = {
    "props": props, "random_box": random_box, "roles": roles, "enemys": enemys, "players": players, "equip": equip,
    "packs": packs, "mercenary": mercenary, "merc_skill": merc_skill, "weapons": weapons, "weapons_star": weapons_star,
    "weapon_starup_price": starup, "weapons_shop": shop, "weapon_fragment": fragments, "levels": levels, "tasks": tasks,
    "tutorials": tutorials, "dailys": dailys, "redeems": redeems, "dailogues": dailogues, "speakers": speakers,
    "pays0": pays, "dungeon": dungeon, "dungeon_reward": dungeon_reward, "lottery": lottery,
    "jackpot_single": jackpot_single, "jackpot_adv": jackpot_adv, "vip": vip, "month_card": month_card,
    "hot_sell": hot_sell, "choose_card": choose_card,
}


def write_json(path, data):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


def main():
    for name, rows in TABLES.items():
        write_json(os.path.join(DATAS, "bin_%s.json" % name), rows)
    write_json(os.path.join(LOC, "game_tables.json"), dict(sorted(texts.items())))
    print("%d tables, %d localisation keys" % (len(TABLES), len(texts)))


if __name__ == "__main__":
    main()
