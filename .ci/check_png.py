"""Fails when a PNG is missing, unreadable, or one single colour (a blank frame)."""
import struct
import sys
import zlib

path = sys.argv[1]
try:
    data = open(path, "rb").read()
except OSError as e:
    print(f"ci: no screenshot at {path}: {e}", file=sys.stderr)
    sys.exit(1)
if data[:8] != b"\x89PNG\r\n\x1a\n":
    print(f"ci: {path} is not a PNG", file=sys.stderr)
    sys.exit(1)

pos, idat, width, height, ctype, depth = 8, b"", 0, 0, 0, 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, ctype = struct.unpack(">IIBB", body[:10])
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length

channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}.get(ctype, 4)
bpp = max(1, channels * depth // 8)
raw = zlib.decompress(idat)
stride = width * bpp
prev = bytearray(stride)
colours = set()
i = 0
for _ in range(height):
    f = raw[i]
    row = bytearray(raw[i + 1:i + 1 + stride])
    i += 1 + stride
    for x in range(stride):
        a = row[x - bpp] if x >= bpp else 0
        b = prev[x]
        c = prev[x - bpp] if x >= bpp else 0
        if f == 1:
            row[x] = (row[x] + a) & 255
        elif f == 2:
            row[x] = (row[x] + b) & 255
        elif f == 3:
            row[x] = (row[x] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c
            pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            row[x] = (row[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    for x in range(0, stride, bpp * 7):
        colours.add(bytes(row[x:x + bpp]))
    prev = row
    if len(colours) > 1 and _ > 0:
        break
if len(colours) <= 1:
    print(f"ci: the screenshot {path} ({width}x{height}) is one colour: the window drew nothing", file=sys.stderr)
    sys.exit(1)
print(f"ci: screenshot {path} ({width}x{height}) has content")
