#!/usr/bin/env python3
"""Makes the release icon from a frame the game drew: crops a square, scales it down and rounds its corners.

    xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project src/Brelt -c Release -- --level-template FirstSlipper \\
        --start-now --frames 90 --screenshot /tmp/frame.png --screenshot-at 80
    python3 scripts/make-icon.py /tmp/frame.png 255 218 185 scripts/release/brelt.png

Arguments: the frame, the crop's left and top pixel and its side, the icon to write (256 x 256, RGBA). Standard
library only, so it runs wherever Python does.
"""
import struct
import sys
import zlib

SIZE = 256
RADIUS = 48


def read_png(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        sys.exit(f"{path}: not a PNG")
    pos, idat, width = 8, b"", 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                sys.exit(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            channels = 4 if colour == 6 else 3
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    raw = zlib.decompress(idat)
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        kind, line = raw[i], bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if kind == 1:
                line[x] = (line[x] + a) & 255
            elif kind == 2:
                line[x] = (line[x] + b) & 255
            elif kind == 3:
                line[x] = (line[x] + (a + b) // 2) & 255
            elif kind == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def write_png(path, size, pixels):
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body))
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)
    png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    open(path, "wb").write(png)


def main():
    if len(sys.argv) != 6:
        sys.exit(__doc__)
    source, left, top, side, target = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4]), sys.argv[5]
    width, height, channels, rows = read_png(source)
    if left < 0 or top < 0 or left + side > width or top + side > height:
        sys.exit(f"{source}: the square {left},{top} side {side} is not inside {width} x {height}")
    out = []
    for y in range(SIZE):
        line = bytearray()
        for x in range(SIZE):
            # Box filter: the mean of the source pixels this icon pixel covers.
            x0, x1 = left + x * side // SIZE, left + max(x * side // SIZE + 1, (x + 1) * side // SIZE)
            y0, y1 = top + y * side // SIZE, top + max(y * side // SIZE + 1, (y + 1) * side // SIZE)
            total, n = [0, 0, 0], 0
            for sy in range(y0, y1):
                for sx in range(x0, x1):
                    for k in range(3):
                        total[k] += rows[sy][sx * channels + k]
                    n += 1
            # Rounded corners, smoothed over a pixel.
            cx = min(max(x + 0.5, RADIUS), SIZE - RADIUS)
            cy = min(max(y + 0.5, RADIUS), SIZE - RADIUS)
            distance = ((x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2) ** 0.5
            alpha = max(0.0, min(1.0, RADIUS + 0.5 - distance))
            line += bytes(t // n for t in total) + bytes([round(alpha * 255)])
        out.append(line)
    write_png(target, SIZE, out)


main()
