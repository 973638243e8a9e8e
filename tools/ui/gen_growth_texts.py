#!/usr/bin/env python3
"""Writes content/Localization/growth.json: the growth screens' texts in nine languages, from tools/ui/growth_texts.txt.

Run from the repository root:  python3 tools/ui/gen_growth_texts.py
"""
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "content"))
from lang import write_text_table  # noqa: E402


def main():
    out = write_text_table(os.path.join(HERE, "growth_texts.txt"), "growth.json")
    print("growth texts written")


if __name__ == "__main__":
    main()
