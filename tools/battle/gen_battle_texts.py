#!/usr/bin/env python3
"""Writes content/Localization/battle_results.json: the texts of the battle's end panels (win, card flip, revive,
level-up, rating question) in the nine languages. Run from the repository root:
    python3 tools/battle/gen_battle_texts.py
"""
import json
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content"))
from lang import LANGS  # noqa: E402

# key | 繁體中文 | English | Français | 한국의 | русский | Deutsch | 日本語 | português | español
TEXTS = [
    ("TIP_RESULT_WIN", "任務完成", "MISSION COMPLETE", "MISSION ACCOMPLIE", "임무 완료", "ЗАДАНИЕ ВЫПОЛНЕНО", "AUFTRAG ERFÜLLT", "任務完了", "MISSÃO CUMPRIDA", "MISIÓN CUMPLIDA"),
    ("TIP_RESULT_KILLS", "擊殺", "Kills", "Éliminations", "처치", "Убито", "Abschüsse", "撃破数", "Abates", "Bajas"),
    ("TIP_RESULT_COMBO", "最高連殺", "Best combo", "Meilleur combo", "최고 연속 처치", "Лучшая серия", "Beste Serie", "最大連続撃破", "Melhor combo", "Mejor combo"),
    ("TIP_RESULT_HEADSHOTS", "爆頭", "Headshots", "Tirs à la tête", "헤드샷", "В голову", "Kopfschüsse", "ヘッドショット", "Tiros na cabeça", "Disparos a la cabeza"),
    ("TIP_RESULT_REWARDS", "獲得獎勵", "Rewards", "Récompenses", "보상", "Награды", "Belohnungen", "報酬", "Recompensas", "Recompensas"),
    ("TIP_RESULT_DAMAGE_TITLE", "傷害統計", "Damage dealt", "Dégâts infligés", "피해 통계", "Нанесённый урон", "Verursachter Schaden", "与ダメージ", "Dano causado", "Daño causado"),
    ("TIP_RESULT_DAMAGE", "傷害", "Damage", "Dégâts", "피해", "Урон", "Schaden", "ダメージ", "Dano", "Daño"),
    ("TIP_RESULT_NOTICE", "提示", "NOTICE", "AVIS", "알림", "СООБЩЕНИЕ", "HINWEIS", "お知らせ", "AVISO", "AVISO"),
    ("TIP_RESULT_DUNGEON", "副本結算", "DUNGEON RUN OVER", "FIN DE L'EXPÉDITION", "던전 결과", "ИТОГИ ПОДЗЕМЕЛЬЯ", "EINSATZ BEENDET", "ダンジョン結果", "FIM DA INCURSÃO", "FIN DE LA INCURSIÓN"),
    ("TIP_RESULT_NO_ROUND", "本次沒有通過任何一波，沒有獎勵。", "No round cleared this run, so no rewards.",
     "Aucune manche réussie cette fois : pas de récompense.", "이번에는 통과한 라운드가 없어 보상이 없습니다.",
     "В этот раз ни одна волна не пройдена — наград нет.", "Diesmal keine Runde geschafft, daher keine Belohnungen.",
     "今回はクリアしたラウンドがないため、報酬はありません。", "Nenhuma rodada concluída desta vez, sem recompensas.",
     "Esta vez no superaste ninguna ronda: sin recompensas."),
    ("TIP_RESULT_NO_CRATE", "本次沒有擊破任何補給箱，沒有獎勵。", "No supply crate broken this run, so no rewards.",
     "Aucune caisse brisée cette fois : pas de récompense.", "이번에는 부순 보급 상자가 없어 보상이 없습니다.",
     "В этот раз ни один ящик не разбит — наград нет.", "Diesmal keine Kiste zerstört, daher keine Belohnungen.",
     "今回は補給箱を壊さなかったため、報酬はありません。", "Nenhuma caixa destruída desta vez, sem recompensas.",
     "Esta vez no rompiste ninguna caja: sin recompensas."),
    ("TIP_RESULT_UNCHARTED", "秘境結算", "EXPEDITION OVER", "EXPÉDITION TERMINÉE", "탐험 결과", "ЭКСПЕДИЦИЯ ОКОНЧЕНА", "EXPEDITION BEENDET", "秘境結果", "EXPEDIÇÃO ENCERRADA", "EXPEDICIÓN TERMINADA"),
    ("TIP_RESULT_CURRENT_ROUND", "本次到達", "Reached", "Atteint", "도달", "Достигнуто", "Erreicht", "到達", "Alcançado", "Alcanzado"),
    ("TIP_RESULT_BEST_ROUND", "最佳紀錄", "Best", "Record", "최고 기록", "Рекорд", "Bestwert", "最高記録", "Recorde", "Récord"),
    ("TIP_CARD_TITLE", "翻牌獎勵", "BONUS CARDS", "CARTES BONUS", "보너스 카드", "БОНУСНЫЕ КАРТЫ", "BONUSKARTEN", "ボーナスカード", "CARTAS BÔNUS", "CARTAS DE BONIFICACIÓN"),
    ("TIP_CARD_PICK", "選擇一張卡牌", "Pick one card", "Choisissez une carte", "카드 한 장을 고르세요", "Выберите одну карту", "Wähle eine Karte", "カードを1枚選んでください", "Escolha uma carta", "Elige una carta"),
    ("TIP_CARD_VIP_NEED", "月卡有效期內才能翻開VIP卡", "The VIP card needs an active month card", "La carte VIP demande une carte mensuelle active",
     "VIP 카드는 월정액이 있어야 열 수 있습니다", "Для карты VIP нужна активная месячная карта", "Die VIP-Karte braucht eine aktive Monatskarte",
     "VIPカードは月額カードが有効な間だけ開けます", "A carta VIP exige um cartão mensal ativo", "La carta VIP requiere una tarjeta mensual activa"),
    ("TIP_CARD_DRAWN", "已獲得", "GOT IT", "OBTENU", "획득", "ПОЛУЧЕНО", "ERHALTEN", "獲得済み", "OBTIDO", "OBTENIDO"),
    ("TIP_CARD_VIP", "VIP", "VIP", "VIP", "VIP", "VIP", "VIP", "VIP", "VIP", "VIP"),
    ("TIP_REVIVE_TITLE", "原地復活", "REVIVE", "RÉANIMATION", "부활", "ВОЗРОЖДЕНИЕ", "WIEDERBELEBEN", "復活", "REVIVER", "REVIVIR"),
    ("TIP_REVIVE_FREE_LEFT", "今日VIP免費復活", "VIP free revives today", "Réanimations VIP gratuites", "오늘 VIP 무료 부활", "Бесплатных VIP сегодня", "VIP-Gratis heute",
     "本日のVIP無料復活", "Revividas VIP grátis hoje", "Revividas VIP gratis hoy"),
    ("TIP_REVIVE_COST", "本次消耗復活幣", "Revive coins needed", "Jetons nécessaires", "필요한 부활 코인", "Нужно монет", "Benötigte Münzen", "必要な復活コイン",
     "Moedas necessárias", "Monedas necesarias"),
    ("TIP_REVIVE_OWNED", "擁有", "You have", "Vous avez", "보유", "У вас", "Du hast", "所持", "Você tem", "Tienes"),
    ("TIP_REVIVE_BTN", "復活", "REVIVE", "RÉANIMER", "부활", "ВОЗРОДИТЬСЯ", "WIEDERBELEBEN", "復活する", "REVIVER", "REVIVIR"),
    ("TIP_REVIVE_BUY_BTN", "購買復活", "BUY REVIVE", "ACHETER", "부활 구매", "КУПИТЬ", "KAUFEN", "復活を購入", "COMPRAR", "COMPRAR"),
    ("TIP_REVIVE_GIVE_UP", "放棄", "GIVE UP", "ABANDONNER", "포기", "СДАТЬСЯ", "AUFGEBEN", "あきらめる", "DESISTIR", "RENDIRSE"),
    ("TIP_LEVELUP_TITLE", "等級提升", "LEVEL UP", "NIVEAU SUPÉRIEUR", "레벨 업", "НОВЫЙ УРОВЕНЬ", "STUFENAUFSTIEG", "レベルアップ", "SUBIU DE NÍVEL", "SUBES DE NIVEL"),
    ("TIP_LEVELUP_HP", "生命", "Health", "Santé", "체력", "Здоровье", "Leben", "体力", "Vida", "Salud"),
    ("TIP_LEVELUP_ENERGY", "體力上限", "Energy", "Énergie", "에너지", "Энергия", "Energie", "スタミナ", "Energia", "Energía"),
    ("TIP_LEVELUP_DEF", "防禦", "Defense", "Défense", "방어", "Защита", "Verteidigung", "防御", "Defesa", "Defensa"),
    ("TIP_LEVELUP_ATTACK", "攻擊", "Attack", "Attaque", "공격", "Атака", "Angriff", "攻撃", "Ataque", "Ataque"),
    ("TIP_RATE_TITLE", "喜歡這款遊戲嗎？", "ENJOYING THE GAME?", "LE JEU VOUS PLAÎT ?", "게임이 마음에 드세요?", "НРАВИТСЯ ИГРА?", "GEFÄLLT DIR DAS SPIEL?",
     "ゲームを楽しんでいますか？", "ESTÁ GOSTANDO?", "¿TE GUSTA EL JUEGO?"),
    ("TIP_RATE_CONTENT", "給我們評個分吧，謝謝你的支持！", "Give us a rating in the store. Thank you for your support!",
     "Notez-nous dans la boutique. Merci de votre soutien !", "스토어에서 평가해 주세요. 응원 감사합니다!", "Оцените нас в магазине. Спасибо за поддержку!",
     "Bewerte uns im Store. Danke für deine Unterstützung!", "ストアで評価をお願いします。応援ありがとう！", "Avalie-nos na loja. Obrigado pelo apoio!",
     "Valóranos en la tienda. ¡Gracias por tu apoyo!"),
]


def main():
    texts = {row[0]: dict(zip(LANGS, row[1:])) for row in TEXTS}
    with open(os.path.join(ROOT, "content", "Localization", "battle_results.json"), "w", encoding="utf-8", newline="\n") as f:
        json.dump(texts, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
