#!/usr/bin/env python3
"""Exits 0 when a PNG frame is the game's first-start splash: its pale backdrop with the emblem's six team
colours on it. Used by CI on the frame of the installed package."""
import struct
import sys
import zlib

TEAMS = {"yellow": (0xf7, 0xc5, 0x31), "red": (0xe5, 0x48, 0x4d), "blue": (0x3e, 0x7b, 0xe0),
         "green": (0x3f, 0xb9, 0x6a), "purple": (0x9b, 0x5d, 0xe5), "orange": (0xf2, 0x8c, 0x28)}


def pixels(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise SystemExit(f"{path}: not a PNG")
    at, idat, width = 8, b"", 0
    while at < len(data):
        n, kind = struct.unpack(">I4s", data[at:at + 8])
        body = data[at + 8:at + 8 + n]
        if kind == b"IHDR":
            width, height, depth, colour = struct.unpack(">IIBB", body[:10])
            if depth != 8 or colour not in (2, 6):
                raise SystemExit(f"{path}: not an 8-bit RGB(A) PNG")
            bpp = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat += body
        at += 12 + n
    raw, stride = zlib.decompress(idat), width * bpp
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - bpp] if i >= bpp else 0
            b, c = prev[i], prev[i - bpp] if i >= bpp else 0
            if f == 1: line[i] = (line[i] + a) & 255
            elif f == 2: line[i] = (line[i] + b) & 255
            elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, [(r[i], r[i + 1], r[i + 2]) for r in rows for i in range(0, stride, bpp)]


def main(path):
    width, height, px = pixels(path)
    near = lambda p, q, tol: all(abs(a - b) <= tol for a, b in zip(p, q))
    # Lit and shaded faces differ from the flat colour: a generous tolerance, but each colour must cover an area.
    counts = {name: sum(1 for p in px if near(p, rgb, 60) and max(p) - min(p) > 80) for name, rgb in TEAMS.items()}
    pale = sum(1 for p in px if min(p) > 170) / len(px)
    missing = [n for n, c in counts.items() if c < len(px) // 2000]
    print(f"{path}: {width}x{height}, pale backdrop {pale:.0%}, team colour pixels {counts}")
    if (width, height) != (1280, 720) or pale < 0.5 or missing:
        raise SystemExit(f"{path}: not the game's splash frame (missing: {', '.join(missing) or 'none'})")


if __name__ == "__main__":
    main(sys.argv[1])
