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
sys.path.insert(0, os.path.join(ROOT, "tools", "content"))
from lang import read_texts  # noqa: E402


def main():
    out = read_texts(os.path.join(HERE, "menu2_texts.txt"))
    with open(os.path.join(ROOT, "content", "Localization", "menu2.json"), "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("%d keys" % len(out))


if __name__ == "__main__":
    main()
