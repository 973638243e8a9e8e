#!/usr/bin/env python3
"""Builds content/Localization/menu2.json (texts of the settings, contact, sweep, dungeon, uncharted and leaderboard
screens) from tools/ui/menu2_texts.txt: key | the nine languages in the game's order, "\\n" for a line break.
Run from the repository root: python3 tools/ui/gen_menu2_texts.py
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
LANGS = ["繁體中文", "English", "Français", "한국의", "русский", "Deutsch", "日本語", "português", "español"]


def main():
    out = {}
    for n, line in enumerate(open(os.path.join(HERE, "menu2_texts.txt"), encoding="utf-8"), 1):
        line = line.rstrip("\n")
        if not line.strip() or line.startswith("#"):
            continue
        parts = line.split("|")
        if len(parts) != 10:
            sys.exit("menu2_texts.txt line %d: expected a key and 9 texts, got %d fields" % (n, len(parts)))
        if parts[0] in out:
            sys.exit("menu2_texts.txt line %d: key %s twice" % (n, parts[0]))
        out[parts[0]] = {l: t.replace("\\n", "\n") for l, t in zip(LANGS, parts[1:])}
    with open(os.path.join(ROOT, "content", "Localization", "menu2.json"), "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("%d keys" % len(out))


if __name__ == "__main__":
    main()
