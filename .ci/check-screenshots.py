#!/usr/bin/env python3
"""Checks the desktop smoke run's pictures: one per screen the bot plays through, none of them blank.

Usage: check-screenshots.py DIR NAME...  Each NAME must match exactly one PNG in DIR (the app writes
"NNN-NAME.png"), and each picture must show more than a handful of distinct colours: a blank, black
or single-colour frame means the renderer drew nothing.
"""
import os
import struct
import sys
import zlib

MIN_COLOURS = 16


def pixels(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, width, height, depth, ctype = 8, [], 0, 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or ctype not in (2, 6) or interlace:
                raise ValueError(f"unsupported PNG (depth {depth}, colour type {ctype}, interlace {interlace})")
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
        pos += 12 + length
    raw = zlib.decompress(b"".join(idat))
    bpp = 3 if ctype == 2 else 4
    stride = width * bpp
    prev = bytearray(stride)
    rows = []
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b = prev[i]
            c = prev[i - bpp] if i >= bpp else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    return width, height, bpp, rows


def colours(path):
    _, _, bpp, rows = pixels(path)
    seen = set()
    for line in rows[::4]:
        for i in range(0, len(line), bpp * 4):
            seen.add(line[i:i + 3])
    return len(seen)


def main():
    folder, names = sys.argv[1], sys.argv[2:]
    files = sorted(os.listdir(folder))
    bad = 0
    for name in names:
        found = [f for f in files if f.endswith(".png") and f.split("-", 1)[-1] == name + ".png"]
        if len(found) != 1:
            print(f"{name}: {len(found)} pictures (want one) among {files}")
            bad += 1
            continue
        n = colours(os.path.join(folder, found[0]))
        print(f"{found[0]}: {n} colours")
        if n <= MIN_COLOURS:
            print(f"{found[0]}: looks blank")
            bad += 1
    return 1 if bad else 0


if __name__ == "__main__":
    sys.exit(main())
