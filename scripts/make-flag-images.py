#!/usr/bin/env python3
"""Draws the language flags of assets/Flags (60x40 PNG, RGBA) from simple shapes; run it to rebuild them."""
import math
import struct
import sys
import zlib
from pathlib import Path

W, H = 60, 40


def hex_rgb(text):
    text = text.lstrip('#')
    return tuple(int(text[i:i + 2], 16) for i in (0, 2, 4)) + (255,)


def write_png(path, pixel):
    rows = bytearray()
    for y in range(H):
        rows.append(0)
        for x in range(W):
            rows.extend(pixel(x + 0.5, y + 0.5))

    def chunk(kind, data):
        body = kind + data
        return struct.pack('>I', len(data)) + body + struct.pack('>I', zlib.crc32(body) & 0xFFFFFFFF)

    png = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', W, H, 8, 6, 0, 0, 0))
    png += chunk(b'IDAT', zlib.compress(bytes(rows), 9)) + chunk(b'IEND', b'')
    path.write_bytes(png)


def vertical(*colours):
    cs = [hex_rgb(c) for c in colours]
    return lambda x, y: cs[min(int(x * len(cs) / W), len(cs) - 1)]


def horizontal(*weighted):
    total = sum(w for _, w in weighted)
    bands = []
    edge = 0
    for colour, weight in weighted:
        edge += weight * H / total
        bands.append((edge, hex_rgb(colour)))
    return lambda x, y: next(c for e, c in bands if y <= e)


def brazil(x, y):
    dx, dy = abs(x - W / 2) / (W / 2 - 5), abs(y - H / 2) / (H / 2 - 4)
    if math.hypot(x - W / 2, y - H / 2) < 8.5:
        return hex_rgb('#002776')
    if dx + dy <= 1:
        return hex_rgb('#FEDF00')
    return hex_rgb('#009C3B')


def union(x, y):
    u, v = x / W, y / H
    # Distance to each diagonal in flag units, then the crosses on top.
    d1 = abs(v - u) * H
    d2 = abs(v - (1 - u)) * H
    cx, cy = abs(x - W / 2), abs(y - H / 2)
    if cx < 3 or cy < 3:
        return hex_rgb('#C8102E')
    if cx < 6 or cy < 6:
        return hex_rgb('#FFFFFF')
    if min(d1, d2) < 1.2:
        return hex_rgb('#C8102E')
    if min(d1, d2) < 3.5:
        return hex_rgb('#FFFFFF')
    return hex_rgb('#012169')


FLAGS = {
    'fr': vertical('#0055A4', '#FFFFFF', '#EF4135'),
    'en': union,
    'de': horizontal(('#000000', 1), ('#DD0000', 1), ('#FFCE00', 1)),
    'it': vertical('#009246', '#FFFFFF', '#CE2B37'),
    'es': horizontal(('#AA151B', 1), ('#F1BF00', 2), ('#AA151B', 1)),
    'pt-BR': brazil,
}

if __name__ == '__main__':
    folder = Path(sys.argv[1] if len(sys.argv) > 1 else Path(__file__).resolve().parent.parent / 'assets' / 'Flags')
    folder.mkdir(parents=True, exist_ok=True)
    for code, pixel in FLAGS.items():
        write_png(folder / f'{code}.png', pixel)
        print(folder / f'{code}.png')
