#!/usr/bin/env python3
"""Packs JPEG frames and a 16-bit PCM WAV into a Motion-JPEG AVI (the video format the engine plays by itself).

usage: make-avi.py FPS WIDTH HEIGHT SOUND.wav OUT.avi FRAME.jpg...
"""
import struct
import sys
import wave


def chunk(fourcc, data):
    pad = b"\0" if len(data) % 2 else b""
    return fourcc + struct.pack("<I", len(data)) + data + pad


def lst(kind, *parts):
    body = kind + b"".join(parts)
    return b"LIST" + struct.pack("<I", len(body)) + body


def main():
    fps, width, height = int(sys.argv[1]), int(sys.argv[2]), int(sys.argv[3])
    sound, out, frames = sys.argv[4], sys.argv[5], sys.argv[6:]
    with wave.open(sound, "rb") as w:
        channels, rate, bits = w.getnchannels(), w.getframerate(), w.getsampwidth() * 8
        pcm = w.readframes(w.getnframes())
    jpegs = [open(f, "rb").read() for f in frames]
    block = channels * bits // 8
    per_frame = (rate // fps) * block

    avih = struct.pack("<IIIIIIIIIIIIII", 1000000 // fps, 0, 0, 0x10, len(jpegs), 0, 2, 0, width, height, 0, 0, 0, 0)
    vids = struct.pack("<4s4sIHHIIIIIIIIhhhh", b"vids", b"MJPG", 0, 0, 0, 0, 1, fps, 0, len(jpegs), max(map(len, jpegs)), 0xFFFFFFFF, 0, 0, 0, width, height)
    vidf = struct.pack("<IiiHH4sIiiII", 40, width, height, 1, 24, b"MJPG", width * height * 3, 0, 0, 0, 0)
    auds = struct.pack("<4s4sIHHIIIIIIIIhhhh", b"auds", b"\0\0\0\0", 0, 0, 0, 0, block, rate * block, 0, len(pcm) // block, per_frame, 0xFFFFFFFF, block, 0, 0, 0, 0)
    audf = struct.pack("<HHIIHH", 1, channels, rate, rate * block, block, bits)
    hdrl = lst(b"hdrl", chunk(b"avih", avih), lst(b"strl", chunk(b"strh", vids), chunk(b"strf", vidf)), lst(b"strl", chunk(b"strh", auds), chunk(b"strf", audf)))

    movi, index, offset = [], [], 4
    for i, jpeg in enumerate(jpegs):
        c = chunk(b"00dc", jpeg)
        index.append(struct.pack("<4sIII", b"00dc", 0x10, offset, len(jpeg)))
        movi.append(c)
        offset += len(c)
        sound_part = pcm[i * per_frame:(i + 1) * per_frame]
        if sound_part:
            c = chunk(b"01wb", sound_part)
            index.append(struct.pack("<4sIII", b"01wb", 0, offset, len(sound_part)))
            movi.append(c)
            offset += len(c)
    body = b"AVI " + hdrl + lst(b"movi", *movi) + chunk(b"idx1", b"".join(index))
    with open(out, "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", len(body)) + body)


if __name__ == "__main__":
    main()
