#!/usr/bin/env python3
"""Builds content/Localization/game.json (the texts of the keys that code asks for) from code_texts.txt.

Each line of code_texts.txt is: key | then the nine languages in the game's order, separated by "|".
"\\n" in a text stands for a line break. Run from the repository root: python3 tools/content/gen_texts.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
from lang import write_text_table  # noqa: E402


def main():
    out = write_text_table(os.path.join(HERE, "code_texts.txt"), "game.json")
    print("%d keys" % len(out))


if __name__ == "__main__":
    main()
