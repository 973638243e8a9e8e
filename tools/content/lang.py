"""Language helpers shared by the content generators (python3, standard library only)."""

# The nine game languages, in the game's order (the names the localisation files use).
LANGS = ["繁體中文", "English", "Français", "한국의", "русский", "Deutsch", "日本語", "português", "español"]


def T(zh, en, fr, ko, ru, de, ja, pt, es):
    """One text in the nine languages (arguments in the game's language order)."""
    return dict(zip(LANGS, [zh, en, fr, ko, ru, de, ja, pt, es]))


def same(text):
    """A proper name written alike in every language."""
    return {l: text for l in LANGS}


def fmt(t, *args):
    """Fills {0}, {1}, ... of every language of a text."""
    out = {}
    for l, s in t.items():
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
