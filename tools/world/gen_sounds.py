#!/usr/bin/env python3
"""Synthesises the game's sounds as small 16-bit mono WAV files (content/Sounds/*.wav) and writes the sound
event table (content/Sounds/events.json). Everything is made from noise, tones and envelopes with a fixed
random seed, so running it again gives the same files. Run from the repository root:
    python3 tools/world/gen_sounds.py
"""
import json
import math
import os
import random
import struct

RATE = 22050
OUT = os.path.join(os.path.dirname(__file__), "..", "..", "content", "Sounds")
rng = random.Random(20261226)


def write_wav(name, samples):
    os.makedirs(OUT, exist_ok=True)
    peak = max(1e-6, max(abs(s) for s in samples))
    scale = 0.89 / peak
    data = b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples)
    with open(os.path.join(OUT, name + ".wav"), "wb") as f:
        f.write(b"RIFF" + struct.pack("<I", 36 + len(data)) + b"WAVE")
        f.write(b"fmt " + struct.pack("<IHHIIHH", 16, 1, 1, RATE, RATE * 2, 2, 16))
        f.write(b"data" + struct.pack("<I", len(data)) + data)


def n(seconds):
    return int(seconds * RATE)


def env(i, total, attack=0.002, decay=8.0):
    t = i / RATE
    a = min(1.0, t / attack) if attack > 0 else 1.0
    return a * math.exp(-decay * t)


class Lowpass:
    def __init__(self, cutoff):
        self.set(cutoff)
        self.y = 0.0

    def set(self, cutoff):
        x = math.exp(-2 * math.pi * cutoff / RATE)
        self.a, self.b = 1 - x, x

    def __call__(self, v):
        self.y = self.a * v + self.b * self.y
        return self.y


def noise():
    return rng.uniform(-1, 1)


def gunshot(length, body_hz, crack, decay, thump=0.6, tail=0.0):
    out = []
    lp = Lowpass(body_hz)
    lp2 = Lowpass(180)
    for i in range(n(length)):
        t = i / RATE
        w = noise()
        c = w * math.exp(-60 * t) * crack
        b = lp(w) * 3.0 * math.exp(-decay * t)
        th = math.sin(2 * math.pi * (70 - 30 * t) * t) * math.exp(-18 * t) * thump
        r = lp2(w) * 4 * tail * math.exp(-3 * t)
        out.append(c + b + th + r)
    return out


def click(length=0.06, hz=2400, decay=90):
    return [math.sin(2 * math.pi * hz * i / RATE) * math.exp(-decay * i / RATE) + noise() * 0.3 * math.exp(-200 * i / RATE) for i in range(n(length))]


def mix(*parts):
    """parts: (start seconds, samples, gain)"""
    total = max(n(s) + len(x) for s, x, g in parts)
    out = [0.0] * total
    for s, x, g in parts:
        o = n(s)
        for i, v in enumerate(x):
            out[o + i] += v * g
    return out


def explosion():
    out = []
    lp = Lowpass(900)
    lp2 = Lowpass(120)
    for i in range(n(1.3)):
        t = i / RATE
        w = noise()
        lp.set(max(120, 1400 * math.exp(-3 * t)))
        boom = math.sin(2 * math.pi * (55 - 25 * t) * t) * math.exp(-4 * t) * 1.4
        out.append(lp(w) * 3 * math.exp(-2.6 * t) + boom + lp2(w) * 5 * math.exp(-1.6 * t) + w * math.exp(-40 * t) * 0.8)
    return out


def whoosh(length, start_hz, end_hz, gain=1.0):
    out = []
    lp = Lowpass(start_hz)
    for i in range(n(length)):
        t = i / RATE
        lp.set(start_hz + (end_hz - start_hz) * t / length)
        a = math.sin(math.pi * min(1, t / length))
        out.append(lp(noise()) * 3 * a * gain)
    return out


def tone(length, hz, decay=10, harmonics=(1.0, 0.3), vibrato=0.0):
    out = []
    for i in range(n(length)):
        t = i / RATE
        f = hz * (1 + vibrato * math.sin(2 * math.pi * 6 * t))
        v = sum(a * math.sin(2 * math.pi * f * (k + 1) * t) for k, a in enumerate(harmonics))
        out.append(v * env(i, 0, 0.004, decay))
    return out


def voice(syllables):
    """Short barked cues: a buzzy voice source through two moving vowel formants."""
    out = []
    for (length, pitch, f1, f2) in syllables:
        lp1, lp2 = Lowpass(f1), Lowpass(f2)
        phase = 0.0
        for i in range(n(length)):
            t = i / RATE
            p = pitch * (1.05 - 0.15 * t / length)
            phase += p / RATE
            src = (phase % 1.0) * 2 - 1 + noise() * 0.08
            a = math.sin(math.pi * min(1, t / length)) ** 0.6
            v = lp1(src) * 1.5 + (lp2(src) - lp1(src)) * 0.8
            out.append(v * a)
        out += [0.0] * n(0.03)
    return out


SOUNDS = {
    "rifle_shot": lambda: gunshot(0.35, 1800, 1.0, 14, tail=0.4),
    "sniper_shot": lambda: gunshot(0.8, 1200, 1.3, 6, thump=1.0, tail=0.9),
    "shotgun_shot": lambda: gunshot(0.55, 900, 1.2, 9, thump=1.2, tail=0.6),
    "gatling_shot": lambda: gunshot(0.12, 2200, 0.9, 30, thump=0.3),
    "rocket_launch": lambda: mix((0, gunshot(0.3, 700, 0.8, 10, thump=1.0), 1.0), (0.05, whoosh(0.7, 400, 2400), 0.8)),
    "grenade_throw": lambda: whoosh(0.35, 300, 1400, 0.6),
    "knife_swing": lambda: whoosh(0.22, 1500, 4000, 0.7),
    "reload": lambda: mix((0, click(0.08, 1800, 70), 0.8), (0.25, click(0.1, 900, 40), 1.0), (0.5, click(0.08, 2600, 80), 0.9)),
    "empty_click": lambda: click(0.07, 3200, 120),
    "explosion": explosion,
    "hit_body": lambda: gunshot(0.18, 500, 0.2, 25, thump=1.0),
    "hit_block": lambda: mix((0, click(0.1, 3800, 60), 0.6), (0, gunshot(0.15, 3000, 0.7, 30, thump=0.1), 0.8)),
    "hit_head": lambda: mix((0, tone(0.18, 1400, 25, (1.0, 0.5, 0.25)), 0.5), (0, gunshot(0.15, 700, 0.3, 28, thump=0.8), 1.0)),
    "ui_click": lambda: tone(0.06, 1200, 60, (1.0, 0.2)),
    "ui_confirm": lambda: mix((0, tone(0.09, 880, 30), 1.0), (0.07, tone(0.14, 1320, 22), 1.0)),
    "ui_back": lambda: mix((0, tone(0.09, 990, 30), 1.0), (0.07, tone(0.12, 660, 25), 1.0)),
    "ui_reward": lambda: mix((0, tone(0.1, 784, 20), 1.0), (0.08, tone(0.1, 988, 20), 1.0), (0.16, tone(0.25, 1175, 10, (1.0, 0.3, 0.15)), 1.0)),
    "voice_go": lambda: voice([(0.13, 150, 700, 1200), (0.2, 140, 500, 900)]),
    "voice_reload": lambda: voice([(0.1, 160, 400, 2000), (0.12, 155, 700, 1100), (0.16, 145, 600, 1000)]),
    "voice_enemy": lambda: voice([(0.1, 170, 500, 1800), (0.1, 165, 400, 2100), (0.14, 150, 600, 1200)]),
    "voice_cover": lambda: voice([(0.14, 150, 600, 1000), (0.16, 140, 500, 1500)]),
    "voice_hurt": lambda: voice([(0.22, 210, 800, 1300)]),
    "voice_merc": lambda: voice([(0.1, 130, 600, 1100), (0.12, 125, 500, 1700), (0.18, 115, 700, 1200)]),
    "voice_female": lambda: voice([(0.12, 260, 800, 1500), (0.18, 240, 600, 2200)]),
}

EVENTS = {
    "Event_RifleShot": {"clips": ["Sounds/rifle_shot"], "volume": 0.8, "pitch": [0.95, 1.05]},
    "Event_SniperShot": {"clips": ["Sounds/sniper_shot"], "volume": 1.0, "pitch": [0.97, 1.03]},
    "Event_ShotgunShot": {"clips": ["Sounds/shotgun_shot"], "volume": 0.9, "pitch": [0.95, 1.05]},
    "Event_GatlingShot": {"clips": ["Sounds/gatling_shot"], "volume": 0.7, "pitch": [0.93, 1.07]},
    "Event_RocketLaunch": {"clips": ["Sounds/rocket_launch"], "volume": 1.0},
    "Event_GrenadeThrow": {"clips": ["Sounds/grenade_throw"], "volume": 0.8},
    "Event_KnifeSwing": {"clips": ["Sounds/knife_swing"], "volume": 0.8, "pitch": [0.9, 1.1]},
    "Event_Reload": {"clips": ["Sounds/reload"], "volume": 0.8},
    "Event_EmptyClick": {"clips": ["Sounds/empty_click"], "volume": 0.7},
    "Event_Explosion": {"clips": ["Sounds/explosion"], "volume": 1.0, "pitch": [0.9, 1.05], "maxDistance": 120},
    "Event_HitBody": {"clips": ["Sounds/hit_body"], "volume": 0.8, "pitch": [0.9, 1.1]},
    "Event_HitBlock": {"clips": ["Sounds/hit_block"], "volume": 0.6, "pitch": [0.85, 1.15]},
    "Event_HitHead": {"clips": ["Sounds/hit_head"], "volume": 0.9},
    "Event_UIClick": {"clips": ["Sounds/ui_click"], "volume": 0.6},
    "Event_UIConfirm": {"clips": ["Sounds/ui_confirm"], "volume": 0.7},
    "Event_UIBack": {"clips": ["Sounds/ui_back"], "volume": 0.6},
    "Event_UIReward": {"clips": ["Sounds/ui_reward"], "volume": 0.8},
    "Event_VoiceGo": {"clips": ["Sounds/voice_go"], "volume": 0.9},
    "Event_VoiceReload": {"clips": ["Sounds/voice_reload"], "volume": 0.9},
    "Event_VoiceEnemy": {"clips": ["Sounds/voice_enemy"], "volume": 0.9},
    "Event_VoiceCover": {"clips": ["Sounds/voice_cover"], "volume": 0.9},
    "Event_VoiceHurt": {"clips": ["Sounds/voice_hurt"], "volume": 0.9, "pitch": [0.9, 1.1]},
    "Event_MercVoice": {"clips": ["Sounds/voice_merc"], "volume": 0.9},
    "Event_FemaleVoice": {"clips": ["Sounds/voice_female"], "volume": 0.9},
}


# Each mercenary's voice when picked ("Event_" + the mercenary's id + "Voice"): one cue at its own pitch.
for i, merc in enumerate(("77001", "77002", "77003", "77004", "77005", "77006", "77007", "77008")):
    p = 0.86 + 0.05 * i
    EVENTS["Event_" + merc + "Voice"] = {"clips": ["Sounds/voice_merc"], "volume": 0.9, "pitch": [round(p, 2), round(p + 0.02, 2)]}


def main():
    for name, make in SOUNDS.items():
        write_wav(name, make())
    with open(os.path.join(OUT, "events.json"), "w", encoding="utf-8") as f:
        json.dump(EVENTS, f, indent=1)
        f.write("\n")


if __name__ == "__main__":
    main()
