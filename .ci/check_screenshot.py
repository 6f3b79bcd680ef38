#!/usr/bin/env python3
"""Checks a screenshot of the game window: it must show the box and the board, not a blank or broken frame.
In a window of any shape the box is looked for in the portrait column centred in it.

Usage: check_screenshot.py FILE [--left-only]
  --left-only  the board holds blocks in its left columns only: coloured block pixels must lie in the left half.
Reads 8-bit RGB/RGBA PNGs (what the game writes) with the standard library alone.
"""
import struct
import sys
import zlib


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG file")
    pos, idat, width, height, channels = 8, b"", 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError("unsupported PNG layout")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        f, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def main():
    path = sys.argv[1]
    left_only = "--left-only" in sys.argv
    width, height, channels, rows = read_png(path)
    box = coloured = left = right = 0
    # The game keeps its picture in the largest portrait (9:16) column centred in the window.
    col_w = min(width, height * 9 / 16)
    col_h = min(height, width * 16 / 9)
    x0, y0 = int((width - col_w) / 2), int((height - col_h) / 2)
    # The board area: below the top bar, above the bottom buttons.
    top, bottom = y0 + int(col_h * 0.12), y0 + int(col_h * 0.68)
    for y in range(top, bottom):
        line = rows[y]
        for x in range(x0, x0 + int(col_w), 2):
            r, g, b = line[x * channels], line[x * channels + 1], line[x * channels + 2]
            hi, lo = max(r, g, b), min(r, g, b)
            if hi - lo < 12 and 25 <= hi <= 110:
                box += 1
            if hi - lo > 90 and hi > 120:
                coloured += 1
                if x < width / 2:
                    left += 1
                else:
                    right += 1
    area = (bottom - top) * (int(col_w) // 2)
    print(f"screenshot {width}x{height}: box-grey {box / area:.1%}, block colour {coloured / area:.2%} (left {left}, right {right})")
    problems = []
    if width < 200 or height < 300:
        problems.append("the window is too small")
    if box / area < 0.25:
        problems.append("the grey box does not fill the view")
    if coloured / area < 0.002:
        problems.append("no coloured blocks are visible")
    if left_only and right > left * 0.05:
        problems.append("blocks of the left columns are drawn on the right")
    if problems:
        print("screenshot check failed: " + "; ".join(problems), file=sys.stderr)
        return 1
    return 0


if __name__ == "__main__":
    sys.exit(main())
