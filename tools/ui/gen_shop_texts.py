#!/usr/bin/env python3
"""Writes content/Localization/shop.json (the shop, lottery and reward screens' own texts) from tools/ui/shop_texts.txt.

Each line is: key | then the nine languages in the game's order, separated by "|".
Run from the repository root:  python3 tools/ui/gen_shop_texts.py
"""
import json, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "content"))
from lang import read_texts  # noqa: E402


def main():
    out = read_texts(os.path.join(HERE, "shop_texts.txt"))
    with open(os.path.join(ROOT, "content", "Localization", "shop.json"), "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
