#!/usr/bin/python3
"""Builds the game's fonts from Debian's Noto Sans CJK collection.

Collects every character the game can show (the localisation table content/Localization/*.json, texts in the
templates, tables and scenes under content/, string literals in src/, and a fixed set of Latin, Cyrillic and
punctuation), takes the Traditional Chinese face of the collection (it also covers Latin, Cyrillic, kana and
Hangul), subsets it to those characters and writes, for each weight:
  content/Fonts/<Name>.otf   the subset font
  content/Fonts/<Name>.json  its metrics (ascender, descender, advance per codepoint) for the engine's text layout
and content/Fonts/OFL.txt, the font licence.

Run from the repository root after changing texts:  /usr/bin/python3 tools/ui/make_font.py
Needs the Debian packages python3-fonttools and fonts-noto-cjk.
"""
import glob, json, multiprocessing, os, re, sys, tempfile

try:
    from fontTools.ttLib import TTCollection
    from fontTools import subset
except ImportError:
    sys.exit("fontTools is missing: apt-get install python3-fonttools (and run this with /usr/bin/python3)")

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
NOTO = "/usr/share/fonts/opentype/noto"
FACE = 3  # Noto Sans CJK TC
WEIGHTS = [("GameSans", "NotoSansCJK-Regular.ttc"), ("GameSansBold", "NotoSansCJK-Bold.ttc")]
LICENCE_SRC = "/usr/share/doc/fonts-noto-cjk/copyright"

FIXED = (
    [chr(c) for c in range(0x20, 0x7F)]
    + [chr(c) for c in range(0xA0, 0x180)]          # Latin-1 and Latin Extended-A
    + [chr(c) for c in range(0x400, 0x460)]         # Cyrillic
    + list("‐–—―‘’‚“”„†‡•…‰′″‹›€™←↑→↓×÷≤≥∞★☆●○◆◇■□▲△▶▼◀♪")
    + list("、。〈〉《》「」『』【】〔〕〜・ー！＂＃＄％＆＇（）＊＋，－．／：；＜＝＞？＠［＼］＾＿｀｛｜｝～")
    + [chr(c) for c in range(0xFF10, 0xFF1A)]       # full-width digits
)


def collect():
    chars = set(FIXED)
    for f in sorted(glob.glob(os.path.join(ROOT, "content", "Localization", "*.json"))):
        with open(f, encoding="utf-8") as fh:
            table = json.load(fh)
        for texts in table.values():
            for t in texts.values():
                chars.update(t)
    # Texts written in templates, scenes and tables.
    for f in glob.glob(os.path.join(ROOT, "content", "**", "*.json"), recursive=True):
        if os.sep + "Localization" + os.sep in f or os.sep + "Fonts" + os.sep in f or os.sep + "Atlases" + os.sep in f:
            continue
        with open(f, encoding="utf-8") as fh:
            chars.update(c for c in fh.read() if ord(c) > 0x7F)
    # String literals in code (fixed texts, on-screen log lines).
    lit = re.compile(r'"(?:[^"\\\n]|\\.)*"')
    for f in glob.glob(os.path.join(ROOT, "src", "**", "*.cs"), recursive=True):
        with open(f, encoding="utf-8") as fh:
            for m in lit.finditer(fh.read()):
                chars.update(c for c in m.group(0) if ord(c) > 0x7F)
    return sorted(c for c in chars if c.isprintable() or c == " ")


def build(name, ttc, chars):
    coll = TTCollection(os.path.join(NOTO, ttc))
    face = coll.fonts[FACE]
    have = face.getBestCmap()
    # The fixed set is a convenience: keep what the face has. Game texts must all be covered.
    fixed = set(FIXED)
    chars = [c for c in chars if ord(c) in have or c not in fixed]
    tmp = tempfile.NamedTemporaryFile(suffix=".otf", delete=False)
    tmp.close()
    face.recalcTimestamp = False   # keep the source's dates: the same characters give the same bytes
    face.save(tmp.name)
    opts = subset.Options()
    opts.layout_features = ["kern", "liga", "vert"]
    opts.name_IDs = ["*"]
    opts.name_legacy = True
    opts.notdef_outline = True
    opts.hinting = False
    opts.desubroutinize = True
    font = subset.load_font(tmp.name, opts, lazy=False)
    os.unlink(tmp.name)
    sub = subset.Subsetter(opts)
    sub.populate(text="".join(chars))
    sub.subset(font)
    font.recalcTimestamp = False
    out = os.path.join(ROOT, "content", "Fonts", name + ".otf")
    font.save(out)

    cmap = font.getBestCmap()
    hmtx = font["hmtx"]
    hhea = font["hhea"]
    advances = {str(cp): hmtx[g][0] for cp, g in sorted(cmap.items())}
    missing = [c for c in chars if ord(c) not in cmap and c != " "]
    metrics = {
        "file": name + ".otf",
        "source": "Noto Sans CJK TC (" + ttc + "), subset",
        "ascender": hhea.ascent,
        "descender": hhea.descent,
        "defaultAdvance": hmtx[".notdef"][0],
        "advances": advances,
    }
    with open(os.path.join(ROOT, "content", "Fonts", name + ".json"), "w", encoding="utf-8") as fh:
        json.dump(metrics, fh, ensure_ascii=False, separators=(",", ":"))
        fh.write("\n")
    print("%s: %d glyphs, %d KB%s" % (name, len(cmap), os.path.getsize(out) // 1024,
                                      (", no glyph for " + "".join(missing)) if missing else ""))
    return missing


def licence():
    with open(LICENCE_SRC, encoding="utf-8") as fh:
        lines = fh.read().split("\n")
    start = next(i for i, l in enumerate(lines) if l.startswith("License: SIL-1.1") and i + 1 < len(lines) and "-----" in lines[i + 1])
    body = []
    for l in lines[start + 1:]:
        if l and not l.startswith(" "):
            break
        l = l[1:] if l.startswith(" ") else l
        body.append("" if l == "." else l)
    face = TTCollection(os.path.join(NOTO, WEIGHTS[0][1])).fonts[FACE]
    notice = face["name"].getDebugName(0)
    text = "GameSans.otf and GameSansBold.otf are subsets of Noto Sans CJK TC (Regular and Bold),\n" \
           "made by tools/ui/make_font.py with the characters the game shows.\n\n" + notice + "\n\n" + "\n".join(body).strip() + "\n"
    with open(os.path.join(ROOT, "content", "Fonts", "OFL.txt"), "w", encoding="utf-8") as fh:
        fh.write(text)


if __name__ == "__main__":
    chars = collect()
    print("%d characters" % len(chars))
    # The weights are independent and each takes a while: build them side by side.
    with multiprocessing.Pool(len(WEIGHTS)) as pool:
        bad = sum(pool.starmap(build, [(name, ttc, chars) for name, ttc in WEIGHTS]), [])
    licence()
    if bad:
        sys.exit("characters without a glyph: " + "".join(sorted(set(bad))))
