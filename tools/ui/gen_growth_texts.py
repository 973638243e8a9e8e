#!/usr/bin/env python3
"""Writes content/Localization/growth.json: the growth screens' texts in nine languages, from tools/ui/growth_texts.txt.

Run from the repository root:  python3 tools/ui/gen_growth_texts.py
"""
import json, os

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.abspath(os.path.join(HERE, "..", ".."))
LANGS = ["繁體中文", "English", "Français", "한국의", "русский", "Deutsch", "日本語", "português", "español"]


def main():
    out = {}
    with open(os.path.join(HERE, "growth_texts.txt"), encoding="utf-8") as f:
        for line in f:
            line = line.rstrip("\n")
            if not line or line.startswith("#"):
                continue
            parts = line.split("|")
            assert len(parts) == 10, line
            out[parts[0]] = dict(zip(LANGS, parts[1:]))
    path = os.path.join(ROOT, "content", "Localization", "growth.json")
    with open(path, "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")
    print("growth texts written")


if __name__ == "__main__":
    main()
