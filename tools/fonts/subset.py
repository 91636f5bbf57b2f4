#!/usr/bin/python3
"""Cuts the game's fonts down to the characters it shows.

Collects every character of every file under content/Table/ plus tools/fonts/extra-chars.txt, then writes
one subset per font in FONTS from a face of Debian's Noto Sans CJK collections (fonts-noto-cjk, and
fonts-noto-cjk-extra for the Black weight). Needs fontTools: run with /usr/bin/python3 (python3-fonttools).

    /usr/bin/python3 tools/fonts/subset.py            # writes content/Font/*.otf
    /usr/bin/python3 tools/fonts/subset.py --check    # only reports missing characters
"""
import argparse
import os
import sys
import unicodedata

from fontTools import subset
from fontTools.ttLib import TTCollection, TTFont

ROOT = os.path.normpath(os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".."))
TABLES = os.path.join(ROOT, "content", "Table")
EXTRA = os.path.join(ROOT, "tools", "fonts", "extra-chars.txt")
OUT = os.path.join(ROOT, "content", "Font")
NOTO = "/usr/share/fonts/opentype/noto"

# Korean is the game's first language, so the Korean face: its cmap still maps every simplified and
# traditional Han character and all kana (the faces of a collection differ only in regional glyph forms).
FACE = "KR"

# output file -> (family name written into the font, source collections to try in order)
FONTS = {
    "BMJUA_TTF.otf": ("Threematch Display", ["NotoSansCJK-Bold.ttc"]),
    "JandaManateeSolid.otf": ("Threematch Solid", ["NotoSansCJK-Black.ttc", "NotoSansCJK-Bold.ttc"]),
}


def read_text(path):
    with open(path, "rb") as f:
        data = f.read()
    return data.decode("utf-8-sig", errors="replace")


def collect_characters():
    chars = set()
    if os.path.isdir(TABLES):
        for folder, _, files in os.walk(TABLES):
            for name in sorted(files):
                chars.update(read_text(os.path.join(folder, name)))
    for line in read_text(EXTRA).splitlines():
        if not line.startswith("# "):
            chars.update(line)
    chars.add(" ")
    chars.add("\u00a0")
    # line ends, tabs and other controls are never drawn as glyphs
    return sorted(c for c in chars if unicodedata.category(c) not in ("Cc", "Cs") and c != "\ufeff")


def find_source(candidates):
    for name in candidates:
        path = os.path.join(NOTO, name)
        if os.path.exists(path):
            return path
    sys.exit(f"none of {candidates} under {NOTO}: apt-get install fonts-noto-cjk fonts-noto-cjk-extra")


def typographic_family(font):
    name = font["name"]
    return name.getDebugName(16) or name.getDebugName(1) or ""


def face_index(path):
    collection = TTCollection(path, lazy=True)
    for i, font in enumerate(collection.fonts):
        family = typographic_family(font)
        if family.endswith(" " + FACE) and "Mono" not in family:
            return i, font["name"].getDebugName(4)
    sys.exit(f"no {FACE} face in {path}")


def rename(font, family, source_full_name):
    """Our own family name on the cut-down font, keeping the copyright, licence and credits of the original."""
    table = font["name"]
    old_family = typographic_family(font)
    old_ps = (table.getDebugName(6) or "").split("-")[0]
    new_ps = family.replace(" ", "")
    values = {}
    for name_id in (1, 2, 4, 6, 16, 17):
        value = table.getDebugName(name_id)
        if value is None:
            continue
        if name_id == 6:
            value = value.replace(old_ps, new_ps)
        elif name_id in (1, 4, 16):
            value = value.replace(old_family, family)
        values[name_id] = value
    values[3] = f"{values[6]};subset of {source_full_name}"
    # drop every localised variant of the old names, then write ours
    table.names = [n for n in table.names if n.nameID not in (1, 2, 3, 4, 6, 16, 17, 18, 21, 22)]
    for name_id, value in sorted(values.items()):
        table.setName(value, name_id, 3, 1, 0x409)
        table.setName(value, name_id, 1, 0, 0)
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = [values[6]]
        top = cff.topDictIndex[0]
        if hasattr(top, "FullName"):
            top.FullName = values[4]
        if hasattr(top, "FamilyName"):
            top.FamilyName = values[1]


def make(out_name, family, sources, text):
    src = find_source(sources)
    index, full_name = face_index(src)
    font = TTFont(src, fontNumber=index)
    options = subset.Options()
    options.layout_features = []          # the game draws glyph by glyph: no shaping tables needed
    options.hinting = False
    options.desubroutinize = True         # simpler CFF for small rasterisers, and smaller once compressed
    options.name_IDs = ["*"]
    options.name_languages = ["*"]
    options.notdef_outline = True
    options.drop_tables += ["BASE", "VORG", "vhea", "vmtx", "GDEF", "GSUB", "GPOS", "DSIG"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(text="".join(text))
    subsetter.subset(font)
    rename(font, family, full_name)
    cmap = font.getBestCmap()
    missing = [c for c in text if ord(c) not in cmap and not c.isspace()]
    path = os.path.join(OUT, out_name)
    font.save(path)
    print(f"{out_name}: {full_name} ({os.path.basename(src)} face {index}), "
          f"{len(cmap)} characters, {os.path.getsize(path) // 1024} KiB")
    return missing


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--check", action="store_true", help="report characters no source font has; write nothing")
    args = parser.parse_args()
    text = collect_characters()
    if args.check:
        src = find_source(FONTS["BMJUA_TTF.otf"][1])
        cmap = TTFont(src, fontNumber=face_index(src)[0], lazy=True).getBestCmap()
        missing = [c for c in text if ord(c) not in cmap and not c.isspace()]
        print(f"{len(text)} characters, {len(missing)} missing: {''.join(missing)}")
        return 1 if missing else 0
    os.makedirs(OUT, exist_ok=True)
    status = 0
    for out_name, (family, sources) in FONTS.items():
        missing = make(out_name, family, sources, text)
        if missing:
            print(f"  not in the font: {' '.join(f'U+{ord(c):04X}' for c in missing)}")
            status = 1
    return status


if __name__ == "__main__":
    sys.exit(main())
