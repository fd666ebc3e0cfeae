#!/usr/bin/env python3
"""Compares two screenshots of the game pixel by pixel.

  python3 bench/png_diff.py a.png b.png [--out diff.png]

Prints how many pixels differ, the largest difference of a channel, and the box they lie in; with --out,
writes a picture that is black where both agree and shows b's pixel where they differ. Exit code 0 when
the pictures are identical, 1 when they differ. Reads the PNGs the game writes (8-bit RGB or RGBA, not
interlaced) with the standard library alone.
"""
import argparse
import struct
import sys
import zlib


def read_png(path):
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG")
    pos, idat, width, height, channels = 8, bytearray(), 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(f"{path}: only 8-bit RGB/RGBA without interlacing is read")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(bytes(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind, line = raw[start], bytearray(raw[start + 1:start + 1 + stride])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if kind == 1:
                line[i] = (line[i] + a) & 255
            elif kind == 2:
                line[i] = (line[i] + b) & 255
            elif kind == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line[i] for i in range(stride) if i % channels < 3))
        prev = line
    return width, height, rows


def write_png(path, width, height, rows):
    raw = b"".join(b"\x00" + r for r in rows)

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw)) + chunk(b"IEND", b""))


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("a")
    ap.add_argument("b")
    ap.add_argument("--out")
    args = ap.parse_args()
    wa, ha, ra = read_png(args.a)
    wb, hb, rb = read_png(args.b)
    if (wa, ha) != (wb, hb):
        print(f"sizes differ: {wa}x{ha} and {wb}x{hb}")
        return 1
    differing, largest, box = 0, 0, None
    out = []
    for y in range(ha):
        la, lb = ra[y], rb[y]
        line = bytearray(len(lb))
        if la != lb:
            for x in range(wa):
                pa, pb = la[3 * x:3 * x + 3], lb[3 * x:3 * x + 3]
                if pa != pb:
                    differing += 1
                    largest = max(largest, *(abs(p - q) for p, q in zip(pa, pb)))
                    box = (x, y, x, y) if box is None else (min(box[0], x), min(box[1], y), max(box[2], x), max(box[3], y))
                    line[3 * x:3 * x + 3] = pb
        out.append(bytes(line))
    if args.out:
        write_png(args.out, wa, ha, out)
    if differing == 0:
        print(f"identical ({wa}x{ha})")
        return 0
    print(f"{differing} pixels differ (of {wa * ha}), largest channel difference {largest}, within x {box[0]}-{box[2]}, y {box[1]}-{box[3]}")
    return 1


if __name__ == "__main__":
    sys.exit(main())
