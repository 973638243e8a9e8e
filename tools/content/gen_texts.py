#!/usr/bin/env python3
"""Builds content/Localization/game.json (the texts of the keys that code asks for) from code_texts.txt.

Each line of code_texts.txt is: key | then the nine languages in the game's order, separated by "|".
"\\n" in a text stands for a line break. Run from the repository root: python3 tools/content/gen_texts.py
"""
import json
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from lang import read_texts  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))


def main():
    out = read_texts(os.path.join(HERE, "code_texts.txt"))
    path = os.path.join(ROOT, "content", "Localization", "game.json")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("%d keys" % len(out))


if __name__ == "__main__":
    main()
