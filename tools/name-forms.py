#!/usr/bin/env python3
"""Writes src/Vornel.Server/Accounts/name-forms.txt: the NFKC form of every character a name may hold that has
another one, and the canonical pairs of those characters that NFKC composes into one (Hangul syllables are
composed by their arithmetic instead). The server compares names by these forms; the runtime's own normalisation
is not available with invariant globalisation. Run with the Python of the Unicode version wanted:

    python3 tools/name-forms.py
"""
import os
import unicodedata

HANGUL = range(0xAC00, 0xD7A4)


def allowed(c):
    # The units a name may hold: ASCII letters and digits, "-", Cyrillic, Hangul jamo and everything from U+2E80 up.
    return (0x30 <= c <= 0x39 or 0x41 <= c <= 0x5A or 0x61 <= c <= 0x7A or c == 0x2D or 0x400 <= c <= 0x4FF
            or 0x1100 <= c <= 0x11FF or c >= 0x2E80) and not 0xD800 <= c <= 0xDFFF


def hexes(text):
    return " ".join("%04X" % ord(ch) for ch in text)


lines = ["# NFKC forms of name characters, Unicode %s (tools/name-forms.py); \"=\" a form, \"+\" a pair that composes"
         % unicodedata.unidata_version]
for c in range(0x110000):
    ch = chr(c)
    if not allowed(c) or unicodedata.category(ch) in ("Cf", "Cn", "Co", "Cs"):
        continue
    form = unicodedata.normalize("NFKC", ch)
    if form != ch:
        lines.append("= %04X %s" % (c, hexes(form)))
for c in range(0x110000):
    if c in HANGUL:
        continue
    decomposition = unicodedata.decomposition(chr(c))
    if not decomposition or decomposition.startswith("<"):
        continue
    parts = [int(p, 16) for p in decomposition.split()]
    if (len(parts) == 2 and all(allowed(p) for p in parts)
            and unicodedata.normalize("NFC", chr(parts[0]) + chr(parts[1])) == chr(c)):
        lines.append("+ %04X %04X %04X" % (parts[0], parts[1], c))

target = os.path.join(os.path.dirname(__file__), "..", "src", "Vornel.Server", "Accounts", "name-forms.txt")
with open(target, "w", encoding="ascii", newline="\n") as f:
    f.write("\n".join(lines) + "\n")
print(len(lines) - 1, "lines written to", os.path.normpath(target))
