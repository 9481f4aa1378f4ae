#!/usr/bin/env python3
"""Writes src/Vornel.Server/Accounts/name-skeletons.txt, the look-alike data the server compares and checks names by:

  "~ C S..."      the confusable skeleton of C (Unicode's confusables data, UTS #39), for every character that a
                  name's key may hold and whose skeleton is not itself (a Hangul syllable's is that of its jamo);
  "s A B X,Y"     the scripts (Script_Extensions) of the characters A..B that a name may hold, where a combining
                  mark must share one with the letter it sits on.

The data is read from the machine's ICU (Debian's libicu72: Unicode 15.0), whose spoof checker computes skeletons
from Unicode's confusables.txt; the server reads only the file, so it compares names alike on every machine and
needs no ICU. Run after tools/name-forms.py, with the ICU version wanted:

    python3 tools/name-skeletons.py [ICU_VERSION]
"""
import ctypes
import os
import sys
import unicodedata

VERSION = sys.argv[1] if len(sys.argv) > 1 else "72"
uc = ctypes.CDLL("libicuuc.so.%s" % VERSION)
i18n = ctypes.CDLL("libicui18n.so.%s" % VERSION)


def icu(lib, name):
    return getattr(lib, "%s_%s" % (name, VERSION))


spoof_open = icu(i18n, "uspoof_open")
spoof_open.restype = ctypes.c_void_p
spoof_skeleton = icu(i18n, "uspoof_getSkeleton")
spoof_skeleton.argtypes = [ctypes.c_void_p, ctypes.c_uint32, ctypes.c_wchar_p, ctypes.c_int32, ctypes.c_void_p,
                           ctypes.c_int32, ctypes.POINTER(ctypes.c_int)]
script_extensions = icu(uc, "uscript_getScriptExtensions")
script_extensions.argtypes = [ctypes.c_int32, ctypes.POINTER(ctypes.c_int), ctypes.c_int32, ctypes.POINTER(ctypes.c_int)]
short_name = icu(uc, "uscript_getShortName")
short_name.restype = ctypes.c_char_p
char_type = icu(uc, "u_charType")
char_type.argtypes = [ctypes.c_int32]
U_UNASSIGNED, U_SURROGATE, U_PRIVATE_USE = 0, 18, 17

error = ctypes.c_int(0)
checker = spoof_open(ctypes.byref(error))
assert error.value <= 0, "uspoof_open failed: %d" % error.value


def utf16(text):
    return text.encode("utf-16-le")


def skeleton(ch):
    source = utf16(ch)
    src = ctypes.create_string_buffer(source, len(source) + 2)
    dest = ctypes.create_string_buffer(256)
    error.value = 0
    n = spoof_skeleton(checker, 0, ctypes.cast(src, ctypes.c_wchar_p), len(source) // 2, dest, 128, ctypes.byref(error))
    assert error.value <= 0, "uspoof_getSkeleton failed on %04X: %d" % (ord(ch), error.value)
    return dest.raw[:n * 2].decode("utf-16-le")


def scripts(c):
    codes = (ctypes.c_int * 64)()
    error.value = 0
    n = script_extensions(c, codes, 64, ctypes.byref(error))
    assert error.value <= 0
    return ",".join(sorted(short_name(codes[i]).decode("ascii") for i in range(n)))


def allowed(c):
    # The units a name may hold: ASCII letters and digits, "-", Cyrillic, Hangul jamo and everything from U+2E80 up.
    return (0x30 <= c <= 0x39 or 0x41 <= c <= 0x5A or 0x61 <= c <= 0x7A or c == 0x2D or 0x400 <= c <= 0x4FF
            or 0x1100 <= c <= 0x11FF or c >= 0x2E80) and not 0xD800 <= c <= 0xDFFF


def hexes(text):
    return " ".join("%04X" % ord(ch) for ch in text)


def assigned(c):
    return char_type(c) not in (U_UNASSIGNED, U_SURROGATE, U_PRIVATE_USE)


names = [c for c in range(0x110000) if allowed(c) and assigned(c)]
# What a key may hold: a name's characters, their NFKC forms, and those in either case.
keyed = set()
for c in names:
    for ch in unicodedata.normalize("NFKC", chr(c)) + chr(c):
        keyed.update(ord(x) for x in ch + ch.lower() + ch.upper() if len(x) == 1)

def jamo(c):
    # A Hangul syllable's jamo, by the syllables' arithmetic: the server decomposes them so, not by the table.
    index = c - 0xAC00
    parts = [0x1100 + index // 588, 0x1161 + index % 588 // 28] + ([0x11A7 + index % 28] if index % 28 else [])
    return "".join(map(chr, parts))


lines = ["# Confusable skeletons (\"~\") and scripts (\"s\") of name characters, ICU %s (tools/name-skeletons.py)" % VERSION]
for c in sorted(keyed):
    if 0xD800 <= c <= 0xDFFF or not assigned(c):
        continue
    form = skeleton(chr(c))
    if 0xAC00 <= c <= 0xD7A3:
        assert form == "".join(skeleton(j) for j in jamo(c)), "syllable %04X" % c
        continue
    if form != chr(c):
        lines.append("~ %04X %s" % (c, hexes(form)))
run = None
for c in names:
    s = scripts(c)
    if run and run[1] == c - 1 and run[2] == s:
        run[1] = c
        continue
    if run:
        lines.append("s %04X %04X %s" % tuple(run))
    run = [c, c, s]
lines.append("s %04X %04X %s" % tuple(run))

target = os.path.join(os.path.dirname(__file__), "..", "src", "Vornel.Server", "Accounts", "name-skeletons.txt")
with open(target, "w", encoding="ascii", newline="\n") as f:
    f.write("\n".join(lines) + "\n")
print(len(lines) - 1, "lines written to", os.path.normpath(target))
