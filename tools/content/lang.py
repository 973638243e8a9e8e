"""Language helpers shared by the content generators (python3, standard library only)."""
import json
import os
import re
import sys

# The nine game languages, in the game's order (the names the localisation files use).
LANGS = ["繁體中文", "English", "Français", "한국의", "русский", "Deutsch", "日本語", "português", "español"]


def T(zh, en, fr, ko, ru, de, ja, pt, es):
    """One text in the nine languages (arguments in the game's language order)."""
    return dict(zip(LANGS, [zh, en, fr, ko, ru, de, ja, pt, es]))


def same(text):
    """A proper name written alike in every language."""
    return {l: text for l in LANGS}


def plural_index(language, n):
    """Which of a word's forms goes with the count n: Russian has three (1, 21 / 2-4, 22-24 / 0, 5-20, 11-14),
    the other languages two (1 / any other); the game's own rule, Localization.PluralForm, is the same."""
    a, last = abs(n) % 100, abs(n) % 10
    if language == "русский":
        return 0 if last == 1 and a != 11 else 1 if 2 <= last <= 4 and not 12 <= a <= 14 else 2
    return 0 if n == 1 else 1


def group_digits(language, n):
    """A whole number with its thousands grouped as the language writes them, the game's own rule
    (Localization.GroupDigits): "1,200" in English and the Asian languages, "1 200" in French and Russian, "1.200" in
    German and Portuguese; four-digit numbers stay whole in Russian and Spanish."""
    sep = " " if language in ("русский", "Français") else "." if language in ("Deutsch", "português", "español") else ","
    digits = str(abs(n))
    if len(digits) <= 3 or (language in ("русский", "español") and len(digits) == 4):
        return ("-" if n < 0 else "") + digits
    head = len(digits) % 3 or 3
    groups = [digits[:head]] + [digits[i:i + 3] for i in range(head, len(digits), 3)]
    return ("-" if n < 0 else "") + sep.join(groups)


def grouped(t):
    """A text in the nine languages with every whole number of four or more digits grouped as its language writes it."""
    return {l: re.sub(r"(?<![\d.,])\d{4,}(?![\d.,]\d)", lambda m, l=l: group_digits(l, int(m.group(0))), s) for l, s in t.items()}


PLURAL = re.compile(r"\{(\d+)\|([^}]*)\}")


def fmt(t, *args):
    """Fills {0}, {1}, ... of every language of a text; {0|form;form;form} is the word's form for the count {0}."""
    out = {}
    for l, s in t.items():
        def form(m, l=l):
            forms = m.group(2).split(";")
            return forms[min(plural_index(l, int(args[int(m.group(1))])), len(forms) - 1)]
        s = PLURAL.sub(form, s)
        for i, a in enumerate(args):
            v = a[l] if isinstance(a, dict) else str(a)
            s = s.replace("{%d}" % i, v)
        out[l] = s
    return out


def join(*parts, sep=" "):
    """Joins texts language by language (strings are used as they are)."""
    out = {}
    for l in LANGS:
        out[l] = sep.join(p[l] if isinstance(p, dict) else p for p in parts)
    return out


def read_texts(path):
    """Reads a text table: one "key | the nine languages in the game's order" per line, blank and "#" lines
    skipped, "\\n" in a text standing for a line break. Stops naming the file and line on a malformed row."""
    out = {}
    name = os.path.basename(path)
    with open(path, encoding="utf-8") as f:
        for n, line in enumerate(f, 1):
            line = line.rstrip("\n")
            if not line.strip() or line.startswith("#"):
                continue
            parts = line.split("|")
            if len(parts) != 10:
                sys.exit("%s line %d: expected a key and 9 texts, got %d fields" % (name, n, len(parts)))
            key = parts[0].strip()
            if key in out:
                sys.exit("%s line %d: key %s twice" % (name, n, key))
            out[key] = {l: t.replace("\\n", "\n") for l, t in zip(LANGS, parts[1:])}
    return out


ROOT = os.path.abspath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))


def write_text_table(path, json_name):
    """Reads a text table (see read_texts) and writes it as content/Localization/<json_name>; returns its texts."""
    out = read_texts(path)
    with open(os.path.join(ROOT, "content", "Localization", json_name), "w", encoding="utf-8") as f:
        json.dump(out, f, ensure_ascii=False, indent=1)
        f.write("\n")
    return out
