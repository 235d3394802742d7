"""The two music loops: a calm one for the menu and a bouncier one for play.

Each piece is written as bars of chords and melody lines, rendered note by note, folded onto its loop
length (the tails of the last bar ring on over the first) and given a circular reverb, so the loop has
no seam at all.
"""

from __future__ import annotations

import numpy as np

import instruments as ins
from synth import SR, add_reverb, fold, hz, lowpass, midi, n_of, pan, rng, saturate

CHORDS = {
    "C": ["C4", "E4", "G4"], "Dm": ["D4", "F4", "A3"], "Em": ["E4", "G3", "B3"], "F": ["F3", "A3", "C4"],
    "G": ["G3", "B3", "D4"], "Am": ["A3", "C4", "E4"], "D": ["D4", "F#4", "A3"], "Bm": ["B3", "D4", "F#4"],
}


def parse_line(text: str) -> list[tuple[str | None, float]]:
    """'E5:1 G5:.5 R:1' -> [(note or None, beats)]."""
    out = []
    for tok in text.split():
        name, beats = tok.split(":")
        out.append((None if name == "R" else name, float(beats)))
    return out


class Score:
    def __init__(self, bpm: float, bars: int, seed: int):
        self.beat = 60.0 / bpm
        self.bars = bars
        self.seconds = bars * 4 * self.beat
        self.events: list[tuple[float, np.ndarray, float, float]] = []   # time, mono sound, gain, pan
        self.r = rng(seed)

    def add(self, at_beat: float, sound: np.ndarray, gain: float, position: float = 0.0, humanise: bool = True):
        jitter = self.r.normal(0, 0.004) if humanise and at_beat > 0 else 0.0
        g = gain * (1.0 + (0.08 * self.r.normal() if humanise else 0.0))
        self.events.append((max(0.0, at_beat * self.beat + jitter), sound, g, position))

    def melody(self, bar: int, text: str, inst, gain: float, position: float = 0.0, octave: int = 0,
               ring: float = 0.0, **kw):
        t = bar * 4.0
        for name, beats in parse_line(text):
            if name is not None:
                note = midi(name) + 12 * octave
                self.add(t, inst(hz(note), beats * self.beat + ring, seed=int(self.r.integers(1 << 16)), **kw),
                         gain, position)
            t += beats

    def render(self, wet: float, room: float, seed: int) -> np.ndarray:
        n = n_of(self.seconds)
        buf = np.zeros((2, n + n_of(4.0)))
        for at, sound, gain, position in self.events:
            i = int(round(at * SR))
            stereo = pan(sound, position) * gain
            m = min(stereo.shape[1], buf.shape[1] - i)
            buf[:, i:i + m] += stereo[:, :m]
        y = fold(buf, n)
        y = add_reverb(y, wet, room, seed=seed, circular=True)
        y = lowpass(y, 9000, 2, circular=True)
        y = y / (np.max(np.abs(y)) + 1e-9)
        return saturate(0.85 * y, 1.2)


def chord_bars(spec: str) -> list[list[tuple[str, float]]]:
    """'C | Am | F G' -> per bar, a list of (chord, beats)."""
    bars = []
    for part in spec.split("|"):
        names = part.split()
        bars.append([(nm, 4.0 / len(names)) for nm in names])
    return bars


def _tones(chord: str) -> list[int]:
    return sorted(midi(n) for n in CHORDS[chord])


# ---------------------------------------------------------------- menu

MENU_INTRO = "C | F | C | G"
MENU_A = "C | Am | F | G | C | Am | F G | C"
MENU_B = "F | G | Em | Am | F | G | C Dm | G"
MENU_MEL_A = ["E5:1 G5:1 E5:.5 D5:.5 C5:1", "A4:1 C5:1 E5:2", "F5:1 E5:.5 D5:.5 C5:1 A4:1", "B4:1 D5:1 G5:2",
              "E5:1 G5:1 C6:1 B5:.5 A5:.5", "A5:1 G5:.5 E5:.5 C5:2", "F5:1 A5:1 G5:1 D5:1", "C5:3 R:1"]
MENU_MEL_B = ["A5:1.5 G5:.5 F5:1 C5:1", "D5:1.5 E5:.5 D5:1 B4:1", "G5:1.5 F5:.5 E5:1 B4:1", "C5:1 E5:1 A5:2",
              "A5:1 C6:1 A5:1 F5:1", "G5:1 B5:1 D6:1 B5:1", "C6:1 G5:1 F5:1 E5:.5 D5:.5", "D5:2 G4:1 R:1"]


MENU_HARMONY = chord_bars(MENU_INTRO) + chord_bars(MENU_A) + chord_bars(MENU_B) + chord_bars(MENU_A)
MENU_BARS = len(MENU_HARMONY)


def menu() -> np.ndarray:
    harmony = MENU_HARMONY
    sc = Score(bpm=100, bars=len(harmony), seed=1)
    for b, bar in enumerate(harmony):
        t = b * 4.0
        busy = b >= 4
        for chord, beats in bar:
            tones = _tones(chord)
            dur = beats * sc.beat
            sc.add(t, ins.pad([hz(m) for m in tones], dur, attack=0.5, release=0.9, bright=1100,
                              seed=b * 3), 0.35, -0.35, humanise=False)
            sc.add(t, ins.pad([hz(m + 12) for m in tones], dur, attack=0.6, release=0.9, bright=1300,
                              seed=b * 3 + 1), 0.16, 0.4, humanise=False)
            bass_root = _bass_note(chord)
            sc.add(t, ins.bass(hz(bass_root), min(dur, 2 * sc.beat) * 0.9), 0.3)
            if beats >= 4:
                sc.add(t + 2, ins.bass(hz(bass_root + 7), 1.8 * sc.beat * 0.9), 0.24)
            # marimba arpeggio in eighths over the chord
            arp = [tones[0] + 12, tones[1] + 12, tones[2] + 12, tones[1] + 12, tones[0] + 24, tones[2] + 12,
                   tones[1] + 12, tones[2] + 12]
            steps = int(beats * 2)
            for s in range(steps):
                g = (0.22 if s % 2 == 0 else 0.15) * (1.0 if busy else 0.8)
                sc.add(t + s * 0.5, ins.marimba(hz(arp[s % 8]), 0.9, bright=0.6, seed=s), g, 0.3)
            t += beats
        if busy:
            for s in range(8):
                sc.add(b * 4.0 + s * 0.5, ins.shaker(0.08, seed=b * 8 + s), 0.35 if s % 2 else 0.2, 0.45)
        if b >= 12:
            sc.add(b * 4.0, ins.kick(0.3), 0.3, humanise=False)
            sc.add(b * 4.0 + 2.5, ins.kick(0.3), 0.16, humanise=False)
    for i, line in enumerate(MENU_MEL_A):
        sc.melody(4 + i, line, ins.music_box, 0.34, 0.05, ring=0.8)
    for i, line in enumerate(MENU_MEL_B):
        sc.melody(12 + i, line, ins.flute, 0.3, -0.05, ring=0.05)
        sc.melody(12 + i, line, ins.celesta, 0.12, 0.2, ring=0.5)
    for i, line in enumerate(MENU_MEL_A):
        sc.melody(20 + i, line, ins.celesta, 0.38, 0.05, ring=0.6)
        sc.melody(20 + i, line, ins.flute, 0.16, -0.1, octave=-1, ring=0.05)
    # a small glockenspiel greeting over the intro
    sc.melody(0, "G5:2 E5:2", ins.glock, 0.16, 0.3, ring=1.0)
    sc.melody(2, "G5:2 C6:2", ins.glock, 0.16, 0.3, ring=1.0)
    return sc.render(wet=0.22, room=1.8, seed=3)


# ---------------------------------------------------------------- gameplay

PLAY_A = "G | Em | C | D | G | Em | C D | G"
PLAY_B = "C | D | Bm | Em | C | D | Am D | G"
PLAY_C = "Em | C | G | D | Em | C | Am | D"
PLAY_MEL_A = ["D5:.5 G5:.5 B5:.5 G5:.5 A5:1 G5:1", "E5:.5 G5:.5 B5:1 A5:.5 G5:.5 E5:1",
              "E5:.5 G5:.5 C6:1 B5:.5 A5:.5 G5:1", "F#5:1 A5:1 D5:2", "D5:.5 G5:.5 B5:.5 D6:.5 B5:1 G5:1",
              "E5:.5 G5:.5 B5:.5 E6:.5 D6:1 B5:1", "C6:1 A5:1 B5:.5 A5:.5 F#5:1", "G5:2 R:2"]
PLAY_MEL_B = ["E5:1 E5:.5 F#5:.5 G5:1 E5:1", "F#5:1 F#5:.5 G5:.5 A5:1 F#5:1", "D5:1 F#5:1 B5:1 A5:1",
              "G5:1.5 F#5:.5 E5:2", "C6:1 B5:.5 A5:.5 G5:1 E5:1", "D6:1 C6:.5 B5:.5 A5:1 F#5:1",
              "A5:1 C6:1 B5:1 A5:1", "G5:3 R:1"]
PLAY_MEL_C = ["B5:2 G5:2", "E5:2 G5:2", "D5:1 G5:1 B5:2", "A5:4", "B5:1 C6:1 B5:1 G5:1", "E6:2 C6:2",
              "A5:1 C6:1 E6:1 C6:1", "D6:2 A5:1 F#5:1"]
STRUM = [(0.0, 1.0), (1.0, 0.55), (1.5, 0.7), (2.5, 0.6), (3.0, 0.8), (3.5, 0.5)]   # beat, strength


def _bass_note(chord: str) -> int:
    pc = midi(chord.rstrip("m")[0] + ("#" if "#" in chord else "") + "2") % 12
    return 36 + pc if pc >= 4 else 48 + pc   # keep the bass between E2 and D#3


PLAY_HARMONY = chord_bars(PLAY_A) + chord_bars(PLAY_B) + chord_bars(PLAY_A) + chord_bars(PLAY_C)
PLAY_BARS = len(PLAY_HARMONY)


def gameplay() -> np.ndarray:
    harmony = PLAY_HARMONY
    sc = Score(bpm=116, bars=len(harmony), seed=2)
    for b, bar in enumerate(harmony):
        section = b // 8          # 0 A, 1 B, 2 A again, 3 bridge
        light = section == 3
        t = b * 4.0
        for chord, beats in bar:
            tones = _tones(chord)
            for beat, strength in STRUM:
                if not (t - b * 4.0 <= beat < t - b * 4.0 + beats):
                    continue
                for i, m in enumerate(tones + [tones[0] + 12]):
                    sc.add(b * 4.0 + beat + 0.012 * i, ins.pluck(hz(m + 12), 0.5 * sc.beat * 2, bright=0.35,
                                                                 damping=0.993, seed=b * 40 + i),
                           0.09 * strength * (0.7 if light else 1.0), -0.35 + 0.15 * i)
            bn = _bass_note(chord)
            sc.add(t, ins.pluck(hz(bn), 1.2 * sc.beat, bright=0.2, damping=0.997, seed=b), 0.28, 0.0)
            sc.add(t, ins.bass(hz(bn), 0.9 * sc.beat), 0.22, 0.0)
            if beats >= 4:
                sc.add(t + 2, ins.bass(hz(bn + 7), 0.9 * sc.beat), 0.2, 0.0)
                sc.add(t + 3.5, ins.bass(hz(bn + 12), 0.4 * sc.beat), 0.14, 0.0)
            t += beats
        for beat in (0, 2):
            sc.add(b * 4.0 + beat, ins.kick(0.3), 0.3 if not light else 0.18, humanise=False)
        if not light:
            for beat in (1, 3):
                sc.add(b * 4.0 + beat, ins.brush(0.25, seed=b * 2 + beat), 0.4, 0.15)
        for s in range(8):
            sc.add(b * 4.0 + s * 0.5, ins.shaker(0.07, seed=b * 8 + s), (0.3 if s % 2 else 0.18), 0.5)
    for i, line in enumerate(PLAY_MEL_A):
        sc.melody(i, line, ins.xylophone, 0.36, 0.1, ring=0.4)
    for i, line in enumerate(PLAY_MEL_B):
        sc.melody(8 + i, line, ins.marimba, 0.34, 0.1, ring=0.6)
        sc.melody(8 + i, line, ins.glock, 0.07, 0.3, ring=0.6)
    for i, line in enumerate(PLAY_MEL_A):
        sc.melody(16 + i, line, ins.xylophone, 0.3, 0.1, ring=0.4)
        sc.melody(16 + i, line, ins.flute, 0.16, -0.2, octave=-1, ring=0.05)
    for i, line in enumerate(PLAY_MEL_C):
        sc.melody(24 + i, line, ins.flute, 0.26, 0.0, ring=0.08)
        sc.melody(24 + i, line, ins.celesta, 0.08, 0.3, ring=0.6)
    return sc.render(wet=0.14, room=1.3, seed=5)
