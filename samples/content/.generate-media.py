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

# The 3D scene's models (glTF with an embedded buffer), its textures and the floor's baked light map.
import base64, json

def gltf(path, positions, normals, uvs, indices, uvs2=None):
    """Writes one mesh as glTF: right-handed, +y up, texture rows from the top (the importer mirrors into the engine)."""
    def floats(values):
        return struct.pack("<%df" % len(values), *values)
    streams = [("POSITION", "VEC3", positions), ("NORMAL", "VEC3", normals), ("TEXCOORD_0", "VEC2", uvs)]
    if uvs2 is not None:
        streams.append(("TEXCOORD_1", "VEC2", uvs2))
    blob, views, accessors, attributes = b"", [], [], {}
    for name, kind, values in streams:
        flat = [c for v in values for c in v]
        data = floats(flat)
        views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": len(data)})
        accessor = {"bufferView": len(views) - 1, "componentType": 5126, "count": len(values), "type": kind}
        if name == "POSITION":
            accessor["min"] = [min(v[i] for v in values) for i in range(3)]
            accessor["max"] = [max(v[i] for v in values) for i in range(3)]
        accessors.append(accessor)
        attributes[name] = len(accessors) - 1
        blob += data
    index_data = struct.pack("<%dI" % len(indices), *indices)
    views.append({"buffer": 0, "byteOffset": len(blob), "byteLength": len(index_data)})
    accessors.append({"bufferView": len(views) - 1, "componentType": 5125, "count": len(indices), "type": "SCALAR"})
    blob += index_data
    document = {
        "asset": {"version": "2.0", "generator": "samples/content/.generate-media.py"},
        "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"mesh": 0, "name": path.split("/")[-1].split(".")[0]}],
        "meshes": [{"primitives": [{"attributes": attributes, "indices": len(accessors) - 1}]}],
        "buffers": [{"byteLength": len(blob), "uri": "data:application/octet-stream;base64," + base64.b64encode(blob).decode()}],
        "bufferViews": views, "accessors": accessors,
    }
    open(path, "w").write(json.dumps(document, indent=1) + "\n")

def sphere(segments, rings):
    positions, normals, uvs, indices = [], [], [], []
    for r in range(rings + 1):
        lat = (r / rings - 0.5) * math.pi
        for s in range(segments + 1):
            lon = s / segments * 2 * math.pi
            n = (math.cos(lat) * math.sin(lon), math.sin(lat), math.cos(lat) * math.cos(lon))
            positions.append(n); normals.append(n); uvs.append((s / segments, 1 - r / rings))
    for r in range(rings):
        for s in range(segments):
            a = r * (segments + 1) + s; b = a + 1; c = a + segments + 1; d = c + 1
            indices += [a, b, c, b, d, c]  # counter-clockwise from outside
    return positions, normals, uvs, indices

def cube():
    positions, normals, uvs, indices = [], [], [], []
    faces = [((0, 0, 1), (1, 0, 0), (0, 1, 0)), ((0, 0, -1), (-1, 0, 0), (0, 1, 0)), ((1, 0, 0), (0, 0, -1), (0, 1, 0)),
             ((-1, 0, 0), (0, 0, 1), (0, 1, 0)), ((0, 1, 0), (1, 0, 0), (0, 0, -1)), ((0, -1, 0), (1, 0, 0), (0, 0, 1))]
    for n, right, up in faces:
        first = len(positions)
        for cx, cy in ((0, 0), (1, 0), (1, 1), (0, 1)):
            positions.append(tuple(0.5 * (n[i] + right[i] * (2 * cx - 1) + up[i] * (2 * cy - 1)) for i in range(3)))
            normals.append(n); uvs.append((cx, 1 - cy))
        indices += [first, first + 1, first + 2, first, first + 2, first + 3]
    return positions, normals, uvs, indices

gltf("Models/Globe.gltf", *sphere(40, 20))
gltf("Models/Cube.gltf", *cube())
h = 8.0
floor_uvs = [(0, 1), (1, 1), (1, 0), (0, 0)]
gltf("Models/Floor.gltf", [(-h, 0, h), (h, 0, h), (h, 0, -h), (-h, 0, -h)], [(0, 1, 0)] * 4, floor_uvs, [0, 1, 2, 0, 2, 3], uvs2=floor_uvs)

def globe_map(x, y):
    lon = x / 256 * 2 * math.pi
    lat = (0.5 - y / 128) * math.pi
    land = math.sin(lon * 2 + 0.5) * math.cos(lat * 3) + 0.6 * math.sin(lon * 5 + lat * 4) - 0.35
    return (70, 150, 70, 255) if land > 0 else (40, 96, 180, 255)

png("Textures/Globe.png", 256, 128, globe_map)
png("Textures/Floor.png", 64, 64, lambda x, y: (220, 214, 200, 255) if (x // 8 + y // 8) % 2 == 0 else (198, 193, 180, 255))

def floor_lightmap(x, y, size=128, floor=16.0, radius=2.6):
    # Full light is stored at half intensity (128); the globe, lit from straight above, leaves a soft round shadow.
    wx, wz = ((x + 0.5) / size - 0.5) * floor, ((y + 0.5) / size - 0.5) * floor
    s = min(max((radius - math.hypot(wx, wz)) / (radius * 0.45), 0.0), 1.0)
    v = round(128 * (1 - 0.8 * s * s * (3 - 2 * s)))
    return (v, v, min(255, v + 6), 255)

png("Textures/FloorLightmap.png", 128, 128, floor_lightmap)

# The lit 3D scene: a globe whose country markers show on the camera's side, a floor with the baked light map, a
# spinning cube, a flag that faces the camera and a cube the player turns by dragging.
def material(path, color, texture=None):
    document = {"shader": "Lit", "colors": {"_Color": color}}
    if texture:
        document["textures"] = {"_MainTex": {"asset": "Textures/%s.png" % texture, "name": texture}}
    open(path, "w").write(json.dumps(document, indent=2) + "\n")

import os
os.makedirs("Materials/Scene", exist_ok=True)
material("Materials/Scene/Globe.mat", "#FFFFFFFF", "Globe")
material("Materials/Scene/Marker.mat", "#EB2828FF")
material("Materials/Scene/Floor.mat", "#FFFFFFFF", "Floor")
material("Materials/Scene/Spinner.mat", "#F28C26FF")
material("Materials/Scene/Flag.mat", "#F2D940FF")
material("Materials/Scene/Model.mat", "#5A8CE6FF")

def v3(x, y, z):
    return {"x": x, "y": y, "z": z}

def shape(name, model, mat, position, scale=(1, 1, 1), components=(), children=(), euler=None):
    transform = {"localPosition": v3(*position), "localScale": v3(*scale)}
    if euler:
        transform["localEulerAngles"] = v3(*euler)
    return {
        "name": name, "transform": transform,
        "components": [
            {"type": "MeshFilter", "fields": {"sharedMesh": {"asset": "Models/%s.gltf" % model, "name": model}}},
            {"type": "MeshRenderer", "fields": {"sharedMaterial": {"asset": "Materials/Scene/%s.mat" % mat, "name": mat}}},
            *components],
        "children": list(children),
    }

globe_radius, marker_height, marker_radius = 1.8, 0.7, 0.16
flat = math.sqrt(globe_radius ** 2 - marker_height ** 2)
markers = [shape("Marker %d" % angle, "Globe", "Marker",
                 (flat * math.sin(math.radians(angle)) / globe_radius, marker_height / globe_radius, -flat * math.cos(math.radians(angle)) / globe_radius),
                 (marker_radius / globe_radius,) * 3)
           for angle in (0, 10, -40, 50, 180)]
scene = {"roots": [
    {"name": "Main Camera", "transform": {"localPosition": v3(0, 7, -16)}, "components": [
        {"type": "Camera", "fields": {"isMainCamera": True, "orthographic": False, "fieldOfView": 70, "nearClipPlane": 0.3, "farClipPlane": 100,
                                      "backgroundColor": "#14172400"}},
        {"type": "LookAtCamera", "fields": {"target": {"ref": "Globe#Transform"}}}]},
    {"name": "Sun", "transform": {"localEulerAngles": v3(60, 35, 0)}, "components": [{"type": "Light"}]},
    {"name": "Lightmaps", "components": [{"type": "SceneLightMapSetting", "fields": {
        "mode": "NonDirectional", "lightmapFar": [{"asset": "Textures/FloorLightmap.png", "name": "FloorLightmap"}]}}]},
    shape("Globe", "Globe", "Globe", (0, 0, 0), (globe_radius,) * 3, components=[
        {"type": "SphereCollider", "fields": {"radius": 1.0}},
        {"type": "ContryClick", "fields": {"cam": {"ref": "Main Camera#Transform"}}}], children=markers),
    shape("Floor", "Floor", "Floor", (0, -2.6, 0), components=[
        {"type": "RendererLightMapSetting", "fields": {"lightmapIndex": 0, "lightmapScaleOffset": {"x": 1, "y": 1, "z": 0, "w": 0}}}]),
    shape("Spinner", "Cube", "Spinner", (-1.5, 3.1, 0.5), (0.9,) * 3, components=[{"type": "Rotate"}], euler=(20, 0, 15)),
    shape("Flag", "Cube", "Flag", (1.5, 3.1, 0.5), (1.1, 0.7, 0.08), components=[{"type": "LookAtCamera", "fields": {"IsLootAtMain": True}}]),
    shape("Model", "Cube", "Model", (0, -1.6, -3.4), (1.1,) * 3, euler=(-20, 30, 0), components=[
        {"type": "BoxCollider"},
        {"type": "ModelScrol", "fields": {"Horizontal": True, "Vertical": True}},
        {"type": "ModelOutlet", "fields": {"OutletInfos": [{"NodeName": "Body", "transform": {"ref": "Model#Transform"}}]}}]),
], "lightmapSettings": {"mode": "NonDirectional", "lightmaps": []}}
os.makedirs("Scene/Globe", exist_ok=True)
open("Scene/Globe/Globe3D.scn", "w").write(json.dumps(scene, indent=2) + "\n")
