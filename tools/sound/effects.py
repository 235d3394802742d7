"""The game's sound effects: one function per clip, each returning a mono array.

One-shots may ring past their end (the build adds a little room and trims the silent tail); loops return
exactly their length and are seamless (see synth.py).
"""

from __future__ import annotations

import numpy as np

import instruments as ins
from motors import smooth_random
from synth import (SR, TAU, add_reverb, bandpass, bp_gain, fold, lp_gain, harmonics, highpass, hz, lowpass, n_of, noise, perc,
                   place, points, rng, saturate, sine, smooth_ramp, spectral, times)


def mix(seconds: float, parts, room: float = 0.12, room_s: float = 0.8) -> np.ndarray:
    """Lays the parts out in time; the result lasts `seconds` or until the last part has rung out."""
    end = max([n_of(seconds)] + [n_of(at) + s.shape[-1] for at, s, _ in parts])
    buf = np.zeros(end)
    for at, sound, gain in parts:
        place(buf, sound, at, gain)
    return add_reverb(buf, room, room_s) if room else buf


def loop_mix(seconds: float, parts, room: float = 0.0) -> np.ndarray:
    """Events laid on a circle: whatever rings past the end sounds again at the start."""
    n = n_of(seconds)
    buf = np.zeros(n + n_of(2.0))
    for at, sound, gain in parts:
        place(buf, sound, at % seconds, gain)
    y = fold(buf, n)
    return add_reverb(y, room, 0.6, circular=True) if room else y


def unit(x: np.ndarray) -> np.ndarray:
    return x / (np.std(x) + 1e-12)


# ---------------------------------------------------------------- the six loaded by path

def drag_start():
    """Pick-up: a round bloop upwards."""
    up = ins.glide(330, 720, 0.16, amps=(1.0, 0.2, 0.05), attack=0.006, decay=0.07)
    return mix(0.3, [(0, up, 1.0), (0.0, ins.click(2500, 0.01), 0.05)], room=0.08)


def chimes_magic():
    """Right drop: a sparkling run up the major chord, with a bell underneath."""
    notes = ["C6", "E6", "G6", "C7", "E7"]
    parts = [(i * 0.065, ins.celesta(nt, 1.4, seed=i), 0.55 - 0.05 * i) for i, nt in enumerate(notes)]
    parts.append((0.0, ins.bell("C6", 1.6, seed=9), 0.22))
    r = rng(5)
    for k in range(6):   # a few twinkles
        parts.append((0.3 + k * 0.09, ins.glock(hz(96 + int(r.choice([0, 4, 7, 12]))), 0.6, seed=20 + k), 0.12))
    return mix(1.6, parts, room=0.25, room_s=1.2)


def fail():
    """Wrong drop: a friendly two-note 'uh-oh', never a buzzer."""
    def hoot(note, dur, droop):
        f = hz(note)
        n = n_of(dur)
        t = times(n)
        tone = harmonics(f * (1 - droop * t / dur), n, [1.0, 0.18, 0.22, 0.05])
        return lowpass(tone * perc(n, 0.02, dur * 0.55, 0.03), 2500)[:n]
    return mix(0.7, [(0.0, hoot("E5", 0.2, 0.0), 0.8), (0.2, hoot("C5", 0.32, 0.04), 0.8)], room=0.1)


def fail_02():
    """Wrong drop in shadow matching: a soft slide whistle down."""
    down = ins.glide(760, 380, 0.5, amps=(1.0, 0.1, 0.03), vibrato=0.012, attack=0.03)
    return mix(0.7, [(0, down, 0.8)], room=0.12)


def negative_5():
    """Wrong driver: two low, muted wooden bonks."""
    return mix(0.6, [(0.0, ins.marimba("D4", 0.4, bright=0.4, seed=1), 0.8),
                     (0.16, ins.marimba("A3", 0.45, bright=0.4, seed=2), 0.8)], room=0.1)


def drag_success():
    """Pistol in the tank: a latch clicks home, a small ding says yes."""
    return mix(0.9, [(0.0, ins.click(1400, 0.025, seed=3), 0.5), (0.03, ins.thump(140, 0.15, seed=4), 0.6),
                     (0.08, ins.glock("E6", 0.8, seed=5), 0.35), (0.08, ins.celesta("B6", 0.6, seed=6), 0.12)],
               room=0.15)


# ---------------------------------------------------------------- interface

def ui_click():
    """Button: a small wooden pop."""
    n = n_of(0.07)
    t = times(n)
    pop = sine(900 * (1 + 0.5 * np.exp(-t / 0.01)), n) * perc(n, 0.001, 0.018)
    return mix(0.12, [(0, pop, 0.8), (0, ins.click(1800, 0.012, seed=7), 0.12)], room=0.05)


def loading():
    """Screen cover: a soft whoosh with a music-box run."""
    parts = [(0.0, ins.whoosh(1.0, 300, 1800, width=1.4, seed=11), 0.9)]
    for i, nt in enumerate(["G5", "A5", "C6", "D6", "E6", "G6"]):
        parts.append((0.1 + i * 0.12, ins.music_box(nt, 0.9, seed=i), 0.28))
    return mix(1.4, parts, room=0.2, room_s=1.0)


# ---------------------------------------------------------------- stages

def stage_start():
    """Vehicle rolls onto the elevator: a swell of air and a cheerful ding-dong."""
    return mix(2.0, [(0.0, ins.whoosh(0.9, 200, 900, width=1.2, seed=21), 0.8),
                     (0.35, ins.marimba("G5", 1.0, seed=22), 0.45), (0.35, ins.glock("G6", 1.0, seed=23), 0.12),
                     (0.6, ins.marimba("C6", 1.2, seed=24), 0.5), (0.6, ins.glock("C7", 1.2, seed=25), 0.12)],
               room=0.2, room_s=1.0)


def stage_start_assembly():
    """Assembly stations: a quick xylophone run up."""
    parts = [(i * 0.08, ins.xylophone(nt, 0.8, seed=i), 0.45) for i, nt in enumerate(["C5", "E5", "G5", "C6"])]
    parts.append((0.32, ins.glock("E6", 1.0, seed=9), 0.15))
    return mix(1.4, parts, room=0.2)


def stage_start_learn():
    """Learning: three music-box notes, curious and bright."""
    parts = [(i * 0.18, ins.music_box(nt, 1.1, seed=i), 0.45) for i, nt in enumerate(["E5", "G5", "D6"])]
    return mix(1.6, parts, room=0.25, room_s=1.2)


def stage_loop_drive():
    """Driving away: tyres rolling, a breeze going by."""
    s = 3.0
    n = n_of(s)
    roll = unit(lowpass(noise(n, 31), 180, 4, circular=True)) * (0.8 + 0.2 * smooth_random(n, 3.0, 32))
    air = unit(bandpass(noise(n, 33), 700, 1.5, circular=True)) * (0.6 + 0.4 * smooth_random(n, 0.7, 34))
    bumps = loop_mix(s, [(k * 0.5 + 0.1 * (k % 2), ins.thump(70, 0.15, seed=35 + k), 0.5) for k in range(6)])
    return 0.5 * roll + 0.12 * air + bumps


def stage_loop_lift():
    """Elevator lifting: a steady hydraulic motor and a hush of oil."""
    s = 2.0
    n = n_of(s)
    t = times(n)
    motor = harmonics(120.0, n, [1.0, 0.6, 0.35, 0.2, 0.1]) * (1 - 0.08 * np.sin(TAU * 6 * t))
    hiss = unit(bandpass(noise(n, 41), 1100, 1.4, circular=True))
    return 0.35 * motor + 0.07 * hiss


def stage_loop_conveyor():
    """Conveyor running: soft roller ticks over a motor hum."""
    s = 2.0
    n = n_of(s)
    hum = harmonics(90.0, n, [1.0, 0.5, 0.3, 0.15])
    ticks = loop_mix(s, [(k * 0.25 + 0.125, ins.marimba("G3", 0.2, bright=0.2, seed=50 + k), 0.35) for k in range(8)])
    belt = unit(lowpass(noise(n, 51), 400, 4, circular=True))
    return 0.25 * hum + ticks + 0.08 * belt


# ---------------------------------------------------------------- celebrations

def fanfare():
    """Vehicle done: a bright horn call with a drum and sparkles."""
    beat = 0.14
    calls = [("G4", 0, 1), ("C5", 1, 1), ("E5", 2, 1), ("G5", 3, 5)]
    parts = []
    for note, at, length in calls:
        parts.append((at * beat, ins.brass(note, length * beat * 0.95), 0.35))
        parts.append((at * beat, ins.brass(hz(note) * 0.5, length * beat * 0.95), 0.12))
    held = 3 * beat
    for nt in ["C5", "E5", "G5"]:
        parts.append((held, ins.brass(nt, 0.9), 0.16))
    parts.append((0.0, ins.kick(0.4), 0.35))
    parts.append((held, ins.kick(0.4), 0.45))
    for k, nt in enumerate(["C6", "E6", "G6", "C7", "G6", "E7"]):
        parts.append((held + 0.08 + k * 0.09, ins.glock(nt, 0.9, seed=60 + k), 0.12))
    return mix(2.4, parts, room=0.22, room_s=1.3)


def tada():
    """One vehicle gets its driver: a short ta-da."""
    parts = []
    for nt in ["C5", "E5", "G5"]:
        parts.append((0.0, ins.brass(nt, 0.09), 0.2))
        parts.append((0.15, ins.brass(nt, 0.6), 0.22))
    parts.append((0.15, ins.glock("C7", 1.0, seed=70), 0.15))
    parts.append((0.15, ins.kick(0.3), 0.3))
    return mix(1.3, parts, room=0.2, room_s=1.1)


def pop():
    """Confetti: a party popper and falling twinkles."""
    n = n_of(0.06)
    t = times(n)
    body = sine(160 * (1 + np.exp(-t / 0.008)), n) * perc(n, 0.0008, 0.02)
    burst = lowpass(noise(n, 80) * perc(n, 0.0005, 0.01), 2500, 4)[:n]
    parts = [(0.0, body, 0.9), (0.0, burst, 0.35)]
    r = rng(81)
    for k in range(9):
        parts.append((0.06 + k * 0.06 + r.uniform(0, 0.03), ins.glock(hz(84 + int(r.choice([0, 2, 4, 7, 9, 12]))), 0.6,
                                                                      seed=90 + k), 0.14 - 0.008 * k))
    return mix(1.0, parts, room=0.2)


def sparkle():
    """Clean and shiny: a shimmering run up a pentatonic scale."""
    notes = ["C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7"]
    parts = [(i * 0.07, ins.celesta(nt, 1.0, seed=i), 0.3) for i, nt in enumerate(notes)]
    n = n_of(1.2)
    shimmer = unit(bandpass(noise(n, 95), 4500, 0.8)[:n]) * points(n, [(0, 0), (0.5, 1), (1.2, 0)]) * 0.02
    parts.append((0.0, shimmer, 1.0))
    return mix(1.6, parts, room=0.3, room_s=1.4)


# ---------------------------------------------------------------- tools: work loops

def foam_loop():
    """Foam gun: a fizz of tiny bubbles over soft soapy air."""
    s = 3.0
    n = n_of(s)
    r = rng(101)
    parts = [(r.uniform(0, s), ins.bubble(r.uniform(700, 2200), r.uniform(0.015, 0.035), 0.5, seed=k),
              r.uniform(0.05, 0.15)) for k in range(130)]
    bubbles = loop_mix(s, parts)
    fizz = unit(bandpass(noise(n, 102), 2600, 1.6, circular=True)) * (0.7 + 0.3 * smooth_random(n, 4.0, 103))
    body = unit(lowpass(noise(n, 104), 600, 4, circular=True)) * (0.7 + 0.3 * smooth_random(n, 1.5, 105))
    return bubbles + 0.035 * fizz + 0.12 * body


def brush_loop():
    """Brush: scrubbing back and forth, three strokes a second, with a soapy squish."""
    s = 2.0
    n = n_of(s)
    strokes = 6
    r = rng(111)
    parts = []
    for k in range(strokes):
        m = n_of(s / strokes * 0.9)
        scrub = unit(lowpass(bandpass(noise(m, 112 + k), 1600 + 350 * (k % 2), 2.0), 5000, 4)[:m])
        env = np.sin(np.linspace(0, np.pi, m)) ** 1.5
        parts.append((k * s / strokes, scrub * env, 0.14 * (1.0 + 0.1 * r.normal())))
    for k in range(10):
        parts.append((r.uniform(0, s), ins.bubble(r.uniform(400, 900), 0.04, 0.4, seed=130 + k), 0.06))
    squish = unit(lowpass(noise(n, 140), 500, 4, circular=True)) * 0.06
    return loop_mix(s, parts) + squish


def water_loop():
    """Water gun: a soft spray with droplets."""
    s = 3.0
    n = n_of(s)
    spray = unit(spectral(noise(n, 151), lambda f: bp_gain(1800, 2.4)(f) * lp_gain(4500, 4)(f), circular=True))
    spray *= 0.85 + 0.15 * smooth_random(n, 6.0, 152)
    rush = unit(lowpass(noise(n, 153), 500, 4, circular=True))
    r = rng(154)
    drops = loop_mix(s, [(r.uniform(0, s), ins.bubble(r.uniform(900, 1800), 0.03, 0.3, seed=160 + k), 0.1)
                         for k in range(25)])
    return 0.09 * spray + 0.1 * rush + drops


def screwdriver_loop():
    """Screwdriver: a friendly electric whirr with a gentle wobble."""
    s = 2.0
    n = n_of(s)
    t = times(n)
    f = 170.0 * (1 + 0.015 * np.sin(TAU * 3.0 * t))   # whole wobbles and whole cycles fit the loop
    whirr = harmonics(f, n, [1.0, 0.55, 0.4, 0.22, 0.15, 0.08, 0.05])
    gear = unit(bandpass(noise(n, 171), 1200, 1.0, circular=True)) * (0.5 + 0.5 * np.sin(TAU * 34.0 * t) ** 2)
    y = 0.4 * whirr * (1 - 0.1 * np.sin(TAU * 3.0 * t)) + 0.04 * gear
    return lowpass(y, 3000, 2, circular=True)


def sander_loop():
    """Sander: a soft buzz and a fine grit, humming round twelve times a second."""
    s = 2.0
    n = n_of(s)
    t = times(n)
    buzz = harmonics(110.0, n, [1.0, 0.6, 0.45, 0.3, 0.2, 0.12, 0.08])
    grit = unit(bandpass(noise(n, 181), 1400, 1.5, circular=True)) * (0.7 + 0.3 * np.sin(TAU * 12.0 * t))
    y = 0.3 * buzz * (1 - 0.15 * np.sin(TAU * 12.0 * t)) + 0.07 * grit
    return lowpass(y, 2800, 2, circular=True)


def paint_spray_loop():
    """Paint gun: a soft hiss of air with a faint compressor hum."""
    s = 3.0
    n = n_of(s)
    t = times(n)
    hiss = unit(spectral(noise(n, 191), lambda f: bp_gain(2400, 2.2)(f) * lp_gain(5000, 4)(f), circular=True))
    hiss *= 0.9 + 0.1 * np.sin(TAU * 7.0 * t)
    hum = harmonics(60.0, n, [0.6, 1.0, 0.4, 0.2])
    mist = unit(lowpass(noise(n, 192), 700, 4, circular=True))
    return 0.07 * hiss + 0.06 * hum + 0.06 * mist


# ---------------------------------------------------------------- tools: one-shots

def screw_out():
    """A bolt comes off: a few ratchet turns speeding up, then a pop."""
    parts = []
    at = 0.0
    gap = 0.07
    for k in range(6):
        parts.append((at, ins.click(2200 - 120 * k, 0.03, seed=200 + k), 0.35))
        parts.append((at, ins.click(700, 0.02, seed=210 + k), 0.2))
        at += gap
        gap *= 0.85
    parts.append((at + 0.04, ins.glide(500, 1100, 0.09, amps=(1.0, 0.15), attack=0.003, decay=0.04), 0.5))
    parts.append((at + 0.06, ins.marimba("G6", 0.5, seed=220), 0.3))
    return mix(0.8, parts, room=0.12)


def tool_pickup():
    """A tool is taken from its stand: a light clack and a lift."""
    return mix(0.35, [(0.0, ins.marimba("E4", 0.2, bright=0.5, seed=230), 0.4),
                      (0.02, ins.glide(300, 520, 0.12, amps=(1.0, 0.2), attack=0.005, decay=0.05), 0.35)], room=0.08)


def tool_return():
    """A tool glides back to its stand."""
    return mix(0.5, [(0.0, ins.whoosh(0.35, 900, 300, width=1.3, seed=240), 0.8),
                     (0.3, ins.marimba("C4", 0.2, bright=0.4, seed=241), 0.3)], room=0.08)


# ---------------------------------------------------------------- refuelling

def pump_click():
    """Pump lever: a clack going down, a clunk at the bottom."""
    return mix(0.45, [(0.0, ins.click(1300, 0.03, seed=250), 0.5), (0.0, ins.click(500, 0.03, seed=251), 0.3),
                      (0.07, ins.thump(150, 0.2, seed=252), 0.7), (0.07, ins.marimba("A3", 0.2, bright=0.3), 0.25)],
               room=0.08)


def fuel_gurgle():
    """Fuel running through the hose: a handful of glugs."""
    parts = []
    r = rng(260)
    at = 0.0
    for k in range(6):
        f0 = r.uniform(170, 260)
        parts.append((at, ins.glide(f0, f0 * 1.7, 0.08, amps=(1.0, 0.2), attack=0.004, decay=0.035), 0.5))
        at += r.uniform(0.09, 0.14)
    n = n_of(at + 0.1)
    flow = unit(lowpass(noise(n, 261), 700, 4)[:n]) * points(n, [(0, 0), (0.05, 1), (at, 0.7), (at + 0.1, 0)])
    parts.append((0.0, flow, 0.08))
    return mix(at + 0.2, parts, room=0.1)


# ---------------------------------------------------------------- belt parts and stickers

def wheel_fit():
    """A wheel goes on: a rubbery thunk and a bolt click."""
    return mix(0.5, [(0.0, ins.thump(110, 0.25, seed=270), 0.8), (0.0, ins.marimba("D3", 0.3, bright=0.3), 0.3),
                     (0.12, ins.click(1500, 0.025, seed=271), 0.3), (0.12, ins.glock("A5", 0.4, seed=272), 0.1)],
               room=0.1)


def window_fit():
    """A window clicks in: two soft glassy tinks."""
    return mix(0.7, [(0.0, ins.celesta("E6", 0.6, seed=280), 0.4), (0.09, ins.celesta("B6", 0.6, seed=281), 0.3),
                     (0.0, ins.click(1100, 0.02, seed=282), 0.2)], room=0.2)


def sticker_place():
    """A sticker is pressed on: a little swipe and a pat."""
    n = n_of(0.05)
    pat = lowpass(noise(n, 290) * perc(n, 0.001, 0.012), 1200, 4)[:n]
    return mix(0.6, [(0.0, ins.whoosh(0.12, 1500, 600, width=1.5, seed=291), 0.6), (0.1, pat, 0.9),
                     (0.12, ins.glock("G6", 0.5, seed=292), 0.15)], room=0.12)


def belt_slide():
    """The parts belt pages or slides in."""
    return mix(0.5, [(0.0, ins.whoosh(0.4, 400, 1300, width=1.3, seed=300), 0.8),
                     (0.3, ins.marimba("G4", 0.2, bright=0.3, seed=301), 0.25)], room=0.08)
