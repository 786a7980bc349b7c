#!/usr/bin/env python3
"""Writes the sample's small PNG images and WAV sound. Run from this folder; the outputs are committed."""
import math, struct, zlib

def png(path, width, height, pixel):
    rows = b"".join(b"\x00" + b"".join(bytes(pixel(x, y)) for x in range(width)) for y in range(height))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)) \
        + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b"")
    open(path, "wb").write(data)

def disc(r, g, b, size):
    c = (size - 1) / 2
    return lambda x, y: (r, g, b, 255) if (x - c) ** 2 + (y - c) ** 2 <= (size / 2) ** 2 else (0, 0, 0, 0)

png("UIAtlas/Icons.spriteatlas/Coin.png", 24, 24, disc(240, 190, 40, 24))
png("UIAtlas/Icons.spriteatlas/Gem.png", 20, 28, lambda x, y: (60, 200, 230, 255) if abs(x - 9.5) * 28 / 20 + abs(y - 13.5) <= 14 else (0, 0, 0, 0))
png("UIAtlas/Icons.spriteatlas/Frame.png", 32, 32, lambda x, y: (255, 255, 255, 255) if min(x, y, 31 - x, 31 - y) < 4 else (40, 40, 60, 200))
png("Textures/Splash.png", 64, 96, lambda x, y: (20 + x * 3, 40 + y, 120, 255))
png("Textures/Button.png", 48, 24, lambda x, y: (200, 80, 60, 255) if min(x, y, 47 - x, 23 - y) >= 3 else (120, 30, 20, 255))

rate, seconds = 22050, 0.08
samples = [int(12000 * math.sin(2 * math.pi * 880 * i / rate) * (1 - i / (rate * seconds))) for i in range(int(rate * seconds))]
pcm = struct.pack("<%dh" % len(samples), *samples)
wav = b"RIFF" + struct.pack("<I", 36 + len(pcm)) + b"WAVEfmt " + struct.pack("<IHHIIHH", 16, 1, 1, rate, rate * 2, 2, 16) + b"data" + struct.pack("<I", len(pcm)) + pcm
open("Audio/Click.wav", "wb").write(wav)
