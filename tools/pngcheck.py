#!/usr/bin/env python3
"""Fails on a screenshot that is blank or nearly one colour.

Usage: pngcheck.py PICTURE.png [...]
       pngcheck.py --differ BEFORE.png AFTER.png


Reads 8-bit PNGs (grey, RGB, palette, grey+alpha, RGBA; not interlaced) with the standard
library only. A picture passes when no single colour (each channel rounded to 16 levels)
covers more than MAX_SHARE of it and at least MIN_COLOURS such colours appear: a window that
drew nothing, only its clear colour, or one flat panel fails. Prints one line per picture.
With --differ, passes when at least MIN_CHANGED of the pixels of two pictures of one size
differ visibly: the screen changed between them (a button press took effect).
"""
import struct
import sys
import zlib

MAX_SHARE = 0.90
MIN_COLOURS = 12
MIN_CHANGED = 0.2
CHANNELS = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}


class BadPng(Exception):
    pass


def read_png(path):
    """(width, height, channels, rows, palette): rows are unfiltered bytes, one bytearray each."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise BadPng("not a PNG file")
    pos, idat, palette, header = 8, [], None, None
    while pos + 8 <= len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            header = struct.unpack(">IIBBBBB", body)
        elif kind == b"PLTE":
            palette = [tuple(body[i:i + 3]) for i in range(0, len(body), 3)]
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if header is None:
        raise BadPng("no header")
    width, height, depth, colour, _, _, interlace = header
    if depth != 8 or colour not in CHANNELS or interlace:
        raise BadPng(f"unsupported PNG (depth {depth}, colour type {colour}, interlace {interlace})")
    if width == 0 or height == 0:
        raise BadPng("empty picture")
    try:
        raw = zlib.decompress(b"".join(idat))
    except zlib.error as e:
        raise BadPng(f"damaged image data ({e})")
    bpp = CHANNELS[colour]
    stride = width * bpp
    if len(raw) < height * (stride + 1):
        raise BadPng("truncated image data")
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, row = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        unfilter(kind, row, prev, bpp)
        rows.append(row)
        prev = row
    return width, height, bpp, rows, palette


def unfilter(kind, row, prev, bpp):
    n = len(row)
    if kind == 0:
        return
    if kind == 1:
        for i in range(bpp, n):
            row[i] = (row[i] + row[i - bpp]) & 0xFF
    elif kind == 2:
        for i in range(n):
            row[i] = (row[i] + prev[i]) & 0xFF
    elif kind == 3:
        for i in range(n):
            left = row[i - bpp] if i >= bpp else 0
            row[i] = (row[i] + ((left + prev[i]) >> 1)) & 0xFF
    elif kind == 4:
        for i in range(n):
            a = row[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 0xFF
    else:
        raise BadPng(f"unknown row filter {kind}")


def colour_counts(bpp, rows, palette):
    """How many pixels fall in each colour, channels rounded to 16 levels (alpha ignored)."""
    counts = {}
    for row in rows:
        if palette is not None:
            keys = (palette[i] if i < len(palette) else (0, 0, 0) for i in row)
            keys = ((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4) for r, g, b in keys)
        elif bpp >= 3:
            keys = ((r >> 4) << 8 | (g >> 4) << 4 | (b >> 4) for r, g, b in zip(row[0::bpp], row[1::bpp], row[2::bpp]))
        else:
            keys = (v >> 4 for v in row[0::bpp])
        for k in keys:
            counts[k] = counts.get(k, 0) + 1
    return counts


def check(path):
    """(ok, message) for one picture."""
    try:
        width, height, bpp, rows, palette = read_png(path)
    except (OSError, BadPng) as e:
        return False, f"{path}: cannot be read: {e}"
    counts = colour_counts(bpp, rows, palette)
    share = max(counts.values()) / (width * height)
    message = f"{path}: {width}x{height}, {len(counts)} colours, the commonest covers {share:.0%}"
    if share > MAX_SHARE or len(counts) < MIN_COLOURS:
        return False, message + " - blank or nearly one colour"
    return True, message


def differ(before, after):
    """(ok, message): did the screen change visibly between the two pictures?"""
    try:
        a, b = read_png(before), read_png(after)
    except (OSError, BadPng) as e:
        return False, f"cannot compare {before} and {after}: {e}"
    if a[:3] != b[:3] or a[4] or b[4]:
        return False, f"{before} and {after} differ in size or kind"
    bpp, changed = a[2], 0
    for ra, rb in zip(a[3], b[3]):
        for i in range(0, len(ra), bpp):
            if abs(ra[i] - rb[i]) + abs(ra[i + 1] - rb[i + 1]) + abs(ra[i + 2] - rb[i + 2]) > 24:
                changed += 1
    share = changed / (a[0] * a[1])
    message = f"{after}: {share:.0%} of the screen changed since {before}"
    return share >= MIN_CHANGED, message + ("" if share >= MIN_CHANGED else " - too little")


def main(paths):
    if len(paths) == 3 and paths[0] == "--differ":
        ok, message = differ(paths[1], paths[2])
        print(("ok    " if ok else "FAIL  ") + message)
        return 0 if ok else 1
    if not paths:
        print("\n".join(__doc__.strip().splitlines()[2:4]), file=sys.stderr)
        return 2
    failed = 0
    for path in paths:
        ok, message = check(path)
        print(("ok    " if ok else "FAIL  ") + message)
        failed += not ok
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
