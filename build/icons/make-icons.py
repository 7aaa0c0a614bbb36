#!/usr/bin/env python3
"""Draws the game's icon and writes it in the formats the player builds need, beside this script:

  BlockArena.png   256 x 256, for the Linux desktop entry
  BlockArena.ico   16, 32, 48 and 256 pixels (PNG inside), for the Windows executable
  BlockArena.icns  128, 256 and 512 pixels (PNG inside), for the macOS app bundle

The picture is a car as the game builds one, seen from above: the yellow main block in the middle of blue
blocks, wheels on both sides and the drill in front, on the arena's dark green. Only the standard library is
used (zlib for PNG), so anyone can run it again: python3 build/icons/make-icons.py
"""

import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))

FIELD = (31, 52, 48)
FIELD_LIGHT = (44, 70, 64)
BLUE = (60, 104, 214)
BLUE_LIGHT = (104, 146, 240)
YELLOW = (255, 189, 46)
YELLOW_LIGHT = (255, 222, 130)
WHEEL = (24, 26, 32)
DRILL = (176, 184, 196)
DRILL_DARK = (120, 128, 142)


def rounded_box(x, y, left, top, right, bottom, radius):
    """Whether (x, y) lies in the box with rounded corners."""
    if x < left or x > right or y < top or y > bottom:
        return False
    cx = min(max(x, left + radius), right - radius)
    cy = min(max(y, top + radius), bottom - radius)
    return (x - cx) ** 2 + (y - cy) ** 2 <= radius ** 2


def block(x, y, left, top, size, face, light):
    """A cube seen from above: a lit band along its top and left edges, the face inside."""
    if not rounded_box(x, y, left, top, left + size, top + size, size * 0.12):
        return None
    bevel = size * 0.16
    return light if (x - left < bevel or y - top < bevel) else face


def colour_at(x, y):
    """The icon's colour at (x, y) in [0, 1]^2, y down; None where it is transparent."""
    if not rounded_box(x, y, 0.03, 0.03, 0.97, 0.97, 0.2):
        return None

    # Drill: a triangle pointing up, in front of the top middle block.
    tip, base, half = 0.09, 0.27, 0.085
    if base >= y >= tip:
        width = half * (y - tip) / (base - tip)
        if abs(x - 0.5) <= width:
            return DRILL if x >= 0.5 else DRILL_DARK

    cell, gap = 0.19, 0.025
    size = cell - gap
    left0, top0 = 0.5 - 1.5 * cell + gap / 2, 0.275

    # Wheels: dark bars beside the first and last rows.
    for row in (0, 2):
        top = top0 + row * cell + 0.02
        for left in (left0 - 0.085, left0 + 3 * cell - gap + 0.01):
            if rounded_box(x, y, left, top, left + 0.075, top + size - 0.04, 0.025):
                return WHEEL

    for row in range(3):
        for column in range(3):
            main = row == 1 and column == 1
            found = block(x, y, left0 + column * cell, top0 + row * cell, size,
                          YELLOW if main else BLUE, YELLOW_LIGHT if main else BLUE_LIGHT)
            if found is not None:
                return found

    # The field: a faint checker, as the arena's floor.
    return FIELD_LIGHT if (int(x * 6) + int(y * 6)) % 2 == 0 else FIELD


def render(size, samples):
    """RGBA rows of the icon at size x size pixels, samples x samples points per pixel."""
    rows = []
    step = 1.0 / (size * samples)
    for py in range(size):
        row = bytearray()
        for px in range(size):
            r = g = b = a = 0
            for sy in range(samples):
                for sx in range(samples):
                    c = colour_at((px * samples + sx + 0.5) * step, (py * samples + sy + 0.5) * step)
                    if c is not None:
                        r += c[0]
                        g += c[1]
                        b += c[2]
                        a += 1
            n = samples * samples
            row += bytes((r // a, g // a, b // a, 255 * a // n) if a else (0, 0, 0, 0))
        rows.append(bytes(row))
    return rows


def png(rows):
    size = len(rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + row for row in rows)
    return (b"\x89PNG\r\n\x1a\n"
            + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9))
            + chunk(b"IEND", b""))


def ico(images):
    """An ICO file holding PNG images (read by Windows Vista and later), keyed by size."""
    header = struct.pack("<HHH", 0, 1, len(images))
    offset = len(header) + 16 * len(images)
    entries, data = b"", b""
    for size, image in sorted(images.items()):
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(image), offset + len(data))
        data += image
    return header + entries + data


def icns(images):
    """An ICNS file with PNG entries: ic07 (128), ic08 (256), ic09 (512)."""
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[size] + struct.pack(">I", 8 + len(image)) + image for size, image in sorted(images.items()))
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main():
    pngs = {size: png(render(size, 2 if size >= 256 else 4)) for size in (16, 32, 48, 128, 256, 512)}
    with open(os.path.join(HERE, "BlockArena.png"), "wb") as f:
        f.write(pngs[256])
    with open(os.path.join(HERE, "BlockArena.ico"), "wb") as f:
        f.write(ico({s: pngs[s] for s in (16, 32, 48, 256)}))
    with open(os.path.join(HERE, "BlockArena.icns"), "wb") as f:
        f.write(icns({s: pngs[s] for s in (128, 256, 512)}))


if __name__ == "__main__":
    main()
