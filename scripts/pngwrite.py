"""The PNG writer of the content generators: 8-bit RGBA, one filter byte a row, and an optional sprite border in a
"spriteBorder" tEXt chunk (left,bottom,right,top in pixels) that the engine's sprite importer reads."""
import struct, zlib


def png(path, w, h, pixel, border=(0, 0, 0, 0)):
    raw = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(w)) for y in range(h))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    text = b"spriteBorder\x00" + ",".join(str(b) for b in border).encode("latin-1")
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) \
        + (chunk(b"tEXt", text) if any(border) else b"") + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(data)
