#!/usr/bin/env python3
"""Writes content/Localization/shop.json (the shop, lottery and reward screens' own texts) from tools/ui/shop_texts.txt.

Each line is: key | then the nine languages in the game's order, separated by "|".
Run from the repository root:  python3 tools/ui/gen_shop_texts.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "content"))
from lang import write_text_table  # noqa: E402


def main():
    write_text_table(os.path.join(HERE, "shop_texts.txt"), "shop.json")


if __name__ == "__main__":
    main()
