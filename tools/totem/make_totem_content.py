"""Writes the totem's authored content: its colour map (22 x 20 pixels, one row per layer,
bottom row last in the file) and its blueprint (a rising spiral: each layer is laid from a
start three cubes further round than the layer below)."""
import struct, zlib, sys, os

W, H = 22, 20
LAYER = 40

IVORY = (245, 240, 224); RED = (237, 92, 77); GOLD = (250, 189, 56); GREEN = (61, 168, 117)
BLUE = (56, 128, 219); PLUM = (117, 77, 158); INK = (51, 51, 66)

def colour(x, layer):
    # Bands from the base up: a red foot with ivory teeth (bright, so the first cubes laid show
    # against the plinth and the grass), blue and green bands, a gold belt with red diamonds,
    # plum shoulders and an ivory crown; a zig-zag runs up the columns.
    zig = (x + layer) % 6 == 0
    if layer < 2: return IVORY if (x + layer) % 3 == 0 else RED
    if layer < 5: return BLUE if not zig else IVORY
    if layer < 8: return GREEN if (x // 2 + layer) % 3 else GOLD
    if layer < 12:
        d = abs((x % 8) - 4) + abs(layer - 10)
        return RED if d <= 1 else GOLD
    if layer < 15: return PLUM if not zig else IVORY
    if layer < 17: return BLUE
    if layer < 19: return IVORY if x % 4 else RED
    return GOLD

def png(path):
    rows = b''
    for y in range(H):
        layer = H - 1 - y  # the file's first row is the top of the picture
        rows += b'\x00' + b''.join(bytes(colour(x, layer) + (255,)) for x in range(W))
    def chunk(kind, data):
        c = struct.pack('>I', len(data)) + kind + data
        return c + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
    data = b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', W, H, 8, 6, 0, 0, 0))
    data += chunk(b'IDAT', zlib.compress(rows, 9)) + chunk(b'IEND', b'')
    open(path, 'wb').write(data)

def blueprint(path):
    steps = []
    for p in range(H * LAYER):
        layer, j = divmod(p, LAYER)
        steps.append(layer * LAYER + (j - 3 * layer) % LAYER)
    open(path, 'w').write(','.join(map(str, steps)) + '\n')

out = sys.argv[1]
png(os.path.join(out, 'totem_colors.png'))
blueprint(os.path.join(out, 'totem_blueprint.txt'))
