#!/usr/bin/env python3
"""Draws the sample game's own art and sounds: item icons and the workshop's crystal (an atlas), backdrops, map layers, a walking figure's
frames and short synthesized sounds. Run from this folder (python3 .generate-art.py); the outputs are committed.
Everything is procedural: no outside images or recordings."""
import math, os, random, struct, zlib

def png(path, width, height, pixel):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    rows = bytearray()
    for y in range(height):
        rows.append(0)
        for x in range(width):
            rows.extend(clamp(pixel(x, y)))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    open(path, "wb").write(data)

def clamp(c):
    return bytes(max(0, min(255, int(v))) for v in c)

def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))

def noise(seed):
    rnd = random.Random(seed)
    table = [rnd.random() for _ in range(256)]
    def value(x):
        i = int(math.floor(x)); f = x - i; f = f * f * (3 - 2 * f)
        return table[i & 255] * (1 - f) + table[(i + 1) & 255] * f
    return lambda x: sum(value(x * 2 ** o) / 2 ** o for o in range(4)) / 1.875

TRANSPARENT = (0, 0, 0, 0)

def shaded(colour, x, y, cx, cy, r):
    # A soft light from the upper left, an outline at the edge.
    d = math.hypot(x - cx, y - cy) / r
    light = 1.15 - 0.45 * ((x - cx + y - cy) / (2 * r) + 0.5)
    if d > 0.92: return (30, 24, 36, 255)
    return tuple(c * light for c in colour) + (255,)

# Item icons, 64x64: one per shop good.
S = 64
def potion(x, y):
    if 26 <= x <= 37 and 8 <= y <= 20: return (200, 200, 220, 255) if 10 <= y else (120, 80, 50, 255)
    if math.hypot(x - 31.5, y - 38) <= 20: return shaded((220, 50, 80), x, y, 31.5, 38, 20)
    return TRANSPARENT
def sword(x, y):
    u, v = (x - y) / math.sqrt(2), (x + y) / math.sqrt(2)
    if abs(u) <= 4 and 14 <= v <= 70: return (210, 220, 235, 255) if abs(u) <= 3 else (60, 60, 80, 255)
    if abs(u) <= 13 and 70 < v <= 75: return (190, 150, 40, 255)
    if abs(u) <= 3 and 75 < v <= 86: return (110, 70, 40, 255)
    return TRANSPARENT
def old_map(x, y):
    if 8 <= x <= 55 and 12 <= y <= 51:
        edge = (x - 8) < 2 or (55 - x) < 2 or (y - 12) < 2 or (51 - y) < 2
        if edge: return (120, 90, 50, 255)
        if abs((y - 30) - 10 * math.sin(x / 6)) < 1.5: return (170, 40, 40, 255)
        return (230, 210, 160, 255)
    return TRANSPARENT
def shield(x, y):
    w = 24 * (1 - max(0, (y - 30) / 30) ** 2)
    if 6 <= y <= 58 and abs(x - 31.5) <= w:
        if abs(x - 31.5) <= 3 or abs(y - 28) <= 3: return (230, 190, 60, 255)
        return shaded((50, 90, 190), x, y, 31.5, 30, 30)
    return TRANSPARENT
def gem(x, y):
    if abs(x - 31.5) * 1.3 + abs(y - 33) <= 26:
        facet = 0.8 + 0.3 * ((x > 31.5) ^ (y > 33))
        return (60 * facet, 210 * facet, 200 * facet, 255)
    return TRANSPARENT
def bread(x, y):
    if ((x - 31.5) / 26) ** 2 + ((y - 36) / 16) ** 2 <= 1:
        score = abs(((x + y) % 14) - 7) < 1.2 and y < 36
        return (150, 90, 40, 255) if score else shaded((210, 150, 80), x, y, 31.5, 36, 26)
    return TRANSPARENT
for name, draw in [("Potion", potion), ("Sword", sword), ("OldMap", old_map), ("Shield", shield), ("Gem", gem), ("Bread", bread)]:
    png(f"../UIAtlas/Game/Items.spriteatlas/{name}.png", S, S, draw)

# The workshop's crystal, a diamond in two states (the sprite sets its image switches between), and its glow.
def crystal(lit):
    body = (120, 230, 255) if lit else (70, 80, 110)
    def draw(x, y):
        u, v = abs(x - 63.5) / 52, abs(y - 63.5) / 60
        if u + v > 1: return TRANSPARENT
        if u + v > 0.93: return (240, 250, 255, 255) if lit else (30, 34, 50, 255)
        facet = 0.75 + 0.35 * ((x > 63.5) ^ (y > 63.5)) + 0.25 * (1 - u - v)
        return tuple(c * facet for c in body) + (255,)
    return draw
def glow(lit):
    def draw(x, y):
        d = math.hypot(x - 63.5, y - 63.5) / 64
        if d >= 1: return TRANSPARENT
        return ((255, 230, 120, 230 * (1 - d) ** 1.5) if lit else (40, 50, 80, 90 * (1 - d)))
    return draw
for name, draw in [("Crystal", crystal(False)), ("CrystalLit", crystal(True)), ("Glow", glow(False)), ("GlowLit", glow(True))]:
    png(f"../UIAtlas/Game/Items.spriteatlas/{name}.png", 128, 128, draw)

# The workshop's far wall behind its tool strip: dusky hills under lanterns, wide enough to slide sideways.
hills = noise(41)
lanterns = random.Random(43)
lantern_set = [(lanterns.randrange(1024), lanterns.randrange(40, 110)) for _ in range(24)]
def workshop_far(x, y):
    for lx, ly in lantern_set:
        if math.hypot(x - lx, y - ly) < 5: return (255, 200, 90, 255)
    if y > 170 - 60 * hills(x / 70): return mix((70, 50, 60), (40, 28, 40), (y - 110) / 146) + (255,)
    return mix((40, 30, 70), (120, 70, 90), y / 256) + (255,)
png("Textures/WorkshopFar.png", 1024, 256, workshop_far)

# Mist drifting over the workshop's wall: it repeats sideways without a seam (every wave fits the width).
def mist(x, y):
    u = 2 * math.pi * x / 256
    wave = 0.55 + 0.3 * math.sin(u + 1.3) + 0.15 * math.sin(u * 2 + 0.4)
    band = math.exp(-((y - 32) / (12 + 10 * wave)) ** 2)
    return (225, 205, 235, 120 * band * (0.4 + 0.6 * wave))
png("Textures/WorkshopMist.png", 256, 64, mist)

# The home screen's backdrop: a night sky over layered hills.
far, near = noise(3), noise(7)
stars = random.Random(11)
star_set = {(stars.randrange(270), stars.randrange(200)) for _ in range(90)}
def backdrop(x, y):
    sky = mix((18, 24, 60), (80, 60, 110), y / 300)
    if (x, y) in star_set: sky = (240, 240, 255)
    if y > 300 - 90 * far(x / 60): sky = mix((40, 50, 90), (30, 38, 70), (y - 200) / 280)
    if y > 380 - 70 * near(x / 45): sky = mix((30, 70, 60), (16, 40, 36), (y - 300) / 180)
    return sky + (255,)
png("Textures/HomeBackdrop.png", 270, 480, backdrop)

# World map layers (parallax): far mountains with transparency above them, and the ground with roads.
ridge = noise(21)
def map_far(x, y):
    top = 140 - 110 * ridge(x / 80)
    if y < top: return TRANSPARENT
    snow = y < top + 10 and ridge(x / 80) > 0.55
    return (235, 240, 250, 255) if snow else mix((90, 100, 140), (60, 70, 110), (y - top) / 200) + (255,)
png("Map/FarLayer.png", 512, 256, map_far)
grass = noise(33)
def map_ground(x, y):
    road = abs(y - 256 - 90 * math.sin(x / 90)) < 6 or abs(x - 256 - 80 * math.sin(y / 70)) < 5
    if road: return (190, 160, 110, 255)
    river = abs(x - 120 - 40 * math.sin(y / 50)) < 9
    if river: return (60, 120, 200, 255)
    g = grass(x / 40 + y / 97)
    return mix((70, 140, 70), (40, 100, 50), g) + (255,)
png("Map/Ground.png", 512, 512, map_ground)

# A walking figure, four frames of 32x48: legs and arms swing.
def walker(frame):
    swing = math.sin(frame * math.pi / 2) * 6
    def draw(x, y):
        if math.hypot(x - 16, y - 9) <= 6: return (240, 200, 160, 255)
        if 11 <= x <= 21 and 15 <= y <= 31: return (200, 60, 50, 255)
        for side, s in ((-1, swing), (1, -swing)):
            lx = 16 + side * 3 + s * (y - 31) / 16
            if 31 < y <= 47 and abs(x - lx) <= 2: return (50, 50, 90, 255)
            ax = 16 + side * 7 + s * (y - 16) / 20
            if 16 <= y <= 29 and abs(x - ax) <= 1.5: return (240, 200, 160, 255)
        return TRANSPARENT
    return draw
for frame in range(4):
    png(f"../UIAtlas/Game/Walker.spriteatlas/Walk{frame}.png", 32, 48, walker(frame))

# Sounds: 22.05 kHz mono, 16-bit.
RATE = 22050
def wav(path, seconds, sample):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    n = int(RATE * seconds)
    pcm = struct.pack("<%dh" % n, *(int(max(-1, min(1, sample(i / RATE, i / n))) * 14000) for i in range(n)))
    open(path, "wb").write(b"RIFF" + struct.pack("<I", 36 + len(pcm)) + b"WAVEfmt "
        + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16) + b"data" + struct.pack("<I", len(pcm)) + pcm)
tone = lambda f, t: math.sin(2 * math.pi * f * t)
wav("Audio/Coin.wav", 0.18, lambda t, p: (tone(1320, t) if t < 0.06 else tone(1760, t)) * (1 - p))
wav("Audio/PanelOpen.wav", 0.15, lambda t, p: tone(440 + 600 * p, t) * (1 - p) * 0.8)
wav("Audio/PanelClose.wav", 0.15, lambda t, p: tone(1040 - 600 * p, t) * (1 - p) * 0.8)
wav("Audio/Reward.wav", 0.4, lambda t, p: sum(tone(f, t) for f in (523, 659, 784)) / 3 * (1 - p))
