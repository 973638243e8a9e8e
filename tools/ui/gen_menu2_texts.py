#!/usr/bin/env python3
"""Builds content/Localization/menu2.json (texts of the settings, contact, sweep, dungeon, uncharted and leaderboard
screens) from tools/ui/menu2_texts.txt: key | the nine languages in the game's order, "\\n" for a line break.
Run from the repository root: python3 tools/ui/gen_menu2_texts.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "content"))
from lang import write_text_table  # noqa: E402


def main():
    out = write_text_table(os.path.join(HERE, "menu2_texts.txt"), "menu2.json")
    print("%d keys" % len(out))


if __name__ == "__main__":
    main()
