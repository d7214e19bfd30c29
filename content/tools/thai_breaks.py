#!/usr/bin/env python3
"""Puts word-break points (U+200B) between the words of the Thai texts that have none yet, so a line of them wraps
between words. Thai is written without spaces; the words are found by libthai's dictionary word breaker (Debian
packages libthai0 and libthai-data: apt-get install libthai0 libthai-data). A text that already has a break point was
placed by hand and is left as it is, and so is one whose longest run of Thai letters is shorter than MIN_RUN (it fits
any line it is shown on). A point goes only between two Thai letters, never before the repetition marks or after a
leading vowel; taking the points out again gives each text back exactly. Run from the repository root:
    python3 content/tools/thai_breaks.py          (writes the table)
    python3 content/tools/thai_breaks.py --check  (lists the texts it would change; exit 1 if any)
"""
import ctypes
import os
import re
import sys

TABLE = os.path.join(os.path.dirname(__file__), "..", "tables", "Sys_StringId.tsv")
BREAK = "\u200b"
# Shorter runs of Thai letters fit the labels they are shown in.
MIN_RUN = 20
THAI = re.compile("[\u0e01-\u0e5b]+")
# Marks that never start a line, and vowels written before the consonant they follow in speech.
NO_START = {"\u0e46", "\u0e2f"}
LEADING = {"\u0e40", "\u0e41", "\u0e42", "\u0e43", "\u0e44"}


class Breaker:
    """libthai's word breaker over wide strings."""

    def __init__(self):
        self._lib = ctypes.CDLL("libthai.so.0")
        self._lib.th_brk_new.restype = ctypes.c_void_p
        self._lib.th_brk_new.argtypes = [ctypes.c_char_p]
        self._lib.th_brk_delete.argtypes = [ctypes.c_void_p]
        self._lib.th_brk_wc_find_breaks.restype = ctypes.c_int
        self._lib.th_brk_wc_find_breaks.argtypes = [ctypes.c_void_p, ctypes.c_wchar_p, ctypes.POINTER(ctypes.c_int), ctypes.c_size_t]
        self._brk = self._lib.th_brk_new(None)
        if not self._brk:
            raise SystemExit("libthai found no word-break dictionary (install libthai-data)")

    def breaks(self, text):
        """The offsets in text where libthai puts a word break."""
        room = len(text) + 1
        pos = (ctypes.c_int * room)()
        n = self._lib.th_brk_wc_find_breaks(self._brk, text, pos, room)
        return [pos[i] for i in range(max(n, 0))]


def with_breaks(text, breaker):
    """The text with a break point at each word break between two Thai letters; None when it is left as it is."""
    if BREAK in text or max((len(m) for m in THAI.findall(text)), default=0) < MIN_RUN:
        return None
    cuts = [p for p in breaker.breaks(text)
            if 0 < p < len(text) and THAI.fullmatch(text[p - 1]) and THAI.fullmatch(text[p])
            and text[p] not in NO_START and text[p - 1] not in LEADING]
    if not cuts:
        return None
    out, last = [], 0
    for p in cuts:
        out.append(text[last:p])
        last = p
    out.append(text[last:])
    result = BREAK.join(out)
    assert result.replace(BREAK, "") == text
    return result


def main():
    check = "--check" in sys.argv[1:]
    with open(TABLE, encoding="utf-8") as f:
        lines = f.read().rstrip("\n").split("\n")
    header = lines[0].split("\t")
    thai = header.index("Thai")
    breaker = Breaker()
    changed = []
    for i in range(1, len(lines)):
        cells = lines[i].split("\t")
        if len(cells) <= thai:
            continue
        new = with_breaks(cells[thai], breaker)
        if new is None:
            continue
        changed.append((cells[0], new))
        cells[thai] = new
        lines[i] = "\t".join(cells)
    for row_id, text in changed:
        print(row_id, text.replace(BREAK, "|"))
    if check:
        sys.exit(1 if changed else 0)
    with open(TABLE, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")
    print(f"{len(changed)} Thai texts given break points")


if __name__ == "__main__":
    main()
