#!/usr/bin/env python3
"""Draws Orbfall's application icon: the boot logo (a white ring with a red, a green and a blue
orb around a gold core) as shaded balls on the boot scene's evening sky, in a rounded square.
Pure standard library, so it runs wherever the release is made.

    python3 tools/icon/draw_icon.py packaging/icon

writes orbfall.png (512 px, the Linux icon and the window's), orbfall.ico (16 to 256 px, for
Windows) and orbfall.icns (128 to 512 px, for macOS) into the folder given."""
import math
import os
import struct
import sys
import zlib

SKY_TOP = (0.16, 0.20, 0.42)
SKY_BOTTOM = (0.42, 0.36, 0.70)
ORBS = [(1.0, 0.353, 0.373), (0.239, 0.863, 0.518), (0.298, 0.553, 1.0)]  # the logo's red, green, blue
CORE = (1.0, 0.831, 0.361)
RING = (1.0, 1.0, 1.0)


def clamp(v, lo=0.0, hi=1.0):
    return lo if v < lo else hi if v > hi else v


def cover(distance, pixel):
    """Share of a pixel inside a shape whose signed distance (negative inside) is given."""
    return clamp(0.5 - distance / pixel)


def shade(base, nx, ny):
    """A lit ball: light from the upper left, a soft rim, a white highlight."""
    nz = math.sqrt(max(0.0, 1.0 - nx * nx - ny * ny))
    lx, ly, lz = -0.45, -0.55, 0.70
    n = math.sqrt(lx * lx + ly * ly + lz * lz)
    diffuse = max(0.0, (nx * lx + ny * ly + nz * lz) / n)
    light = 0.42 + 0.70 * diffuse
    specular = max(0.0, (nx * lx + ny * ly + nz * lz) / n) ** 40 * 0.85
    return tuple(clamp(c * light + specular) for c in base)


def blend(dst, src, alpha):
    return tuple(d + (s - d) * alpha for d, s in zip(dst, src))


def draw(size):
    """RGBA rows of the icon at size x size pixels."""
    px = 1.0 / size  # one pixel in the icon's unit square
    corner = 0.2
    ring_r, ring_w = 0.30, 0.035
    orb_r, core_r = 0.105, 0.13
    orbs = []
    for i, colour in enumerate(ORBS):
        # The logo's orbs sit a third of a turn apart on the ring; the first at the upper right.
        a = math.radians(-30 + i * 120)
        orbs.append((0.5 + math.cos(a) * ring_r, 0.5 - math.sin(a) * ring_r, colour))
    rows = []
    for j in range(size):
        y = (j + 0.5) * px
        row = bytearray()
        sky = blend(SKY_TOP, SKY_BOTTOM, y)
        for i in range(size):
            x = (i + 0.5) * px
            # Rounded square: distance to a box with rounded corners.
            qx = abs(x - 0.5) - (0.5 - corner - px)
            qy = abs(y - 0.5) - (0.5 - corner - px)
            outside = math.hypot(max(qx, 0.0), max(qy, 0.0)) + min(max(qx, qy), 0.0) - corner
            alpha = cover(outside, px)
            if alpha <= 0.0:
                row += b"\0\0\0\0"
                continue
            c = sky
            # A soft glow behind the logo.
            glow = clamp(1.0 - math.hypot(x - 0.5, y - 0.5) / 0.48)
            c = blend(c, (0.55, 0.50, 0.85), glow * glow * 0.35)
            # The ring, open between the blue and the red orb as the logo's arc is.
            d = math.hypot(x - 0.5, y - 0.5)
            angle = math.degrees(math.atan2(-(y - 0.5), x - 0.5)) % 360
            if not (270 < angle < 330):
                c = blend(c, RING, cover(abs(d - ring_r) - ring_w / 2, px) * 0.9)
            for ox, oy, colour in orbs + [(0.5, 0.5, CORE)]:
                r = core_r if colour is CORE else orb_r
                dx, dy = (x - ox) / r, (y - oy) / r
                dd = math.hypot(dx, dy)
                # A dark edge under each ball so it stands off the ring.
                c = blend(c, (0.08, 0.08, 0.2), cover(dd * r - r - 0.012, px) * 0.35)
                k = cover(dd * r - r, px)
                if k > 0:
                    f = min(dd, 0.999) / max(dd, 1e-9)
                    c = blend(c, shade(colour, dx * f, dy * f), k)
            row += bytes(int(round(clamp(v) * 255)) for v in c) + bytes([int(round(alpha * 255))])
        rows.append(bytes(row))
    return rows


def png(rows):
    size = len(rows)
    raw = b"".join(b"\0" + r for r in rows)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def ico(pngs):
    """A Windows icon holding each size as a PNG (Windows Vista and later read these)."""
    header = struct.pack("<HHH", 0, 1, len(pngs))
    offset = 6 + 16 * len(pngs)
    entries, data = b"", b""
    for size, blob in pngs:
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(blob), offset + len(data))
        data += blob
    return header + entries + data


def icns(pngs):
    """A macOS icon: PNG entries ic07 (128), ic08 (256), ic09 (512)."""
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[s] + struct.pack(">I", len(b) + 8) + b for s, b in pngs if s in kinds)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else "."
    os.makedirs(out, exist_ok=True)
    images = {s: png(draw(s)) for s in (16, 32, 48, 128, 256, 512)}
    with open(os.path.join(out, "orbfall.png"), "wb") as f:
        f.write(images[512])
    with open(os.path.join(out, "orbfall.ico"), "wb") as f:
        f.write(ico([(s, images[s]) for s in (16, 32, 48, 256)]))
    with open(os.path.join(out, "orbfall.icns"), "wb") as f:
        f.write(icns([(s, images[s]) for s in (128, 256, 512)]))


if __name__ == "__main__":
    main()
