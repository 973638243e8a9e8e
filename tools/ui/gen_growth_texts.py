#!/usr/bin/env python3
"""Writes content/Localization/growth.json: the growth screens' texts in nine languages, from tools/ui/growth_texts.txt.

Run from the repository root:  python3 tools/ui/gen_growth_texts.py
"""
import json, os, sys

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
sys.path.insert(0, os.path.join(ROOT, "tools", "content"))
from lang import read_texts  # noqa: E402


def main():
    out = read_texts(os.path.join(HERE, "growth_texts.txt"))
    path = os.path.join(ROOT, "content", "Localization", "growth.json")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("growth texts written")


if __name__ == "__main__":
    main()
