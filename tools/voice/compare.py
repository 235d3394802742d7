#!/usr/bin/env python3
"""Compares narrator voices: pitch (median, 10th and 90th percentile of F0 over voiced 10 ms frames), a vocal-tract
figure (the median of the spectral centroid of voiced frames between 1 and 5 kHz: formants sit higher in a
shorter vocal tract, so it separates a woman's voice from a man's at the same pitch), and for English the word error
of an off-the-shelf recogniser (pocketsphinx with its US English model, from Debian's packages) on every phrase.

    python3 tools/voice/compare.py                 the committed clips, and candidate treatments of the voices
    python3 tools/voice/compare.py --only-assets   the committed clips alone

Needs what tools/voice/generate.py needs, plus pocketsphinx pocketsphinx-en-us festvox-kallpc16k, and numpy.
"""
import argparse
import dataclasses
import os
import re
import subprocess
import sys
import tempfile
import wave

import numpy as np

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, HERE)
import generate as gen  # noqa: E402

RATE = 16000


def samples(path):
    out = subprocess.run(["sox", str(path), "-t", "s16", "-r", str(RATE), "-c", "1", "-"], capture_output=True, check=True).stdout
    return np.frombuffer(out, dtype="<i2").astype(np.float64) / 32768.0


def f0_track(x, lo=70.0, hi=450.0, frame=0.04, hop=0.01):
    """F0 of voiced frames by normalised autocorrelation (a frame is voiced when its best lag correlates above 0.6
    and it is within 35 dB of the loudest frame)."""
    n, h = int(frame * RATE), int(hop * RATE)
    lags = np.arange(int(RATE / hi), int(RATE / lo) + 1)
    frames = [x[i:i + n] for i in range(0, len(x) - n, h)]
    if not frames:
        return np.array([]), []
    energy = np.array([np.mean(f * f) for f in frames])
    loud = energy >= energy.max() * 10 ** (-3.5)
    f0, voiced = [], []
    for f, ok in zip(frames, loud):
        if not ok:
            continue
        f = f - f.mean()
        best, best_lag = 0.0, 0
        for lag in lags:
            a, b = f[:-lag], f[lag:]
            d = np.sqrt(np.dot(a, a) * np.dot(b, b))
            if d <= 0:
                continue
            r = np.dot(a, b) / d
            if r > best:
                best, best_lag = r, lag
        if best > 0.6:
            f0.append(RATE / best_lag)
            voiced.append(f)
    return np.array(f0), voiced


def centroid(frames):
    out = []
    for f in frames:
        spec = np.abs(np.fft.rfft(f * np.hanning(len(f)))) ** 2
        freqs = np.fft.rfftfreq(len(f), 1 / RATE)
        band = (freqs >= 1000) & (freqs <= 5000)
        if spec[band].sum() > 0:
            out.append(float((freqs[band] * spec[band]).sum() / spec[band].sum()))
    return out


def recognise(paths, work):
    """pocketsphinx's words for each clip."""
    out = {}
    for p in paths:
        wav = os.path.join(work, "rec.wav")
        subprocess.run(["sox", str(p), "-b", "16", "-r", "16000", "-c", "1", wav], check=True, capture_output=True)
        r = subprocess.run(["pocketsphinx_continuous", "-infile", wav, "-logfn", "/dev/null"], capture_output=True, text=True)
        out[p] = " ".join(l.strip() for l in r.stdout.splitlines() if l.strip())
    return out


def words(text):
    return re.sub(r"[^a-z' ]+", " ", text.lower().replace("-", " ")).split()


def edit_distance(a, b):
    d = list(range(len(b) + 1))
    for i, x in enumerate(a, 1):
        prev, d[0] = d[0], i
        for j, y in enumerate(b, 1):
            prev, d[j] = d[j], min(d[j] + 1, d[j - 1] + 1, prev + (x != y))
    return d[len(b)]


def describe(name, clips, texts=None, work=None):
    f0s, cents = [], []
    for p in clips:
        f, voiced = f0_track(samples(p))
        f0s.extend(f)
        cents.extend(centroid(voiced))
    f0s = np.array(f0s)
    row = dict(name=name, clips=len(clips), median=float(np.median(f0s)), p10=float(np.percentile(f0s, 10)),
               p90=float(np.percentile(f0s, 90)), centroid=float(np.median(cents)))
    if texts is not None:
        heard = recognise(clips, work)
        errors = sum(edit_distance(words(texts[p]), words(heard[p])) for p in clips)
        total = sum(len(words(texts[p])) for p in clips)
        row["wer"] = errors / total
        row["exact"] = sum(1 for p in clips if words(texts[p]) == words(heard[p]))
    return row


def semitones(a, b):
    return 12 * np.log2(a / b)


def committed(lang):
    manifest = gen.build_manifest(gen.read_table())
    rows = gen.read_table()
    clips = [gen.ASSETS / manifest[f"Voice/{lang}/{r.resource}"] for r in rows]
    texts = {c: r.texts["eng"] for c, r in zip(clips, rows)}
    return clips, texts


def synthesise_all(lang, engine, out, treat=None):
    """Every phrase of the table in `lang` through the generator's own chain (with `treat` in place of its pitch
    step when given), as WAV files in `out`."""
    rows = gen.read_table()
    clips, texts = [], {}
    for r in rows:
        with tempfile.TemporaryDirectory(prefix="voice-cmp-") as tmp:
            work = gen.Path(tmp)
            raw = gen.synthesise(r.texts[lang.code], lang, engine, work)
            clip = gen.process(raw, lang, engine, work)
            target = os.path.join(out, gen.slug(r.resource).replace("/", "_") + ".wav")
            os.replace(clip, target)
        clips.append(target)
        texts[target] = r.texts["eng"]
    return clips, texts


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--only-assets", action="store_true")
    a = ap.parse_args()
    work = tempfile.mkdtemp(prefix="voice-compare-")
    table = []
    eng_clips, eng_texts = committed("eng")
    table.append(describe("committed English", eng_clips, eng_texts, work))
    rus_clips, _ = committed("rus")
    table.append(describe("committed Russian", rus_clips))
    if not a.only_assets:
        eng = next(l for l in gen.LANGUAGES if l.code == "eng")
        rus = next(l for l in gen.LANGUAGES if l.code == "rus")
        # An English man's voice from the same synthesiser family, treated as the Russian one was before.
        kal = dataclasses.replace(eng, festival_voice="voice_kal_diphone", festival_voice_dir="english/kal_diphone",
                                  hts_rate=None, hts_rate_short=None, tempo=0.88, formant_semitones=0.0, pitch_semitones=2.0)
        for name, lang, texts_of in (
            ("English, male diphone voice, +2 st", kal, True),
            ("English, male diphone voice, through the Russian treatment", dataclasses.replace(kal, formant_semitones=rus.formant_semitones, pitch_semitones=rus.pitch_semitones), True),
            ("Russian, male voice, +2 st (before)", dataclasses.replace(rus, formant_semitones=0.0, pitch_semitones=2.0), False),
        ):
            out = os.path.join(work, re.sub(r"\W+", "_", name))
            os.makedirs(out)
            clips, texts = synthesise_all(lang, "festival", out)
            table.append(describe(name, clips, texts if texts_of else None, work))
    ref = table[0]["median"]
    print("| voice | clips | median F0 | 10th–90th percentile | off the English narrator | spectral centroid | recogniser word error | phrases recognised exactly |")
    print("|---|---|---|---|---|---|---|---|")
    for r in table:
        wer = f"{r['wer'] * 100:.0f} %" if "wer" in r else "— (no Russian model)"
        exact = f"{r['exact']} of {r['clips']}" if "exact" in r else "—"
        print(f"| {r['name']} | {r['clips']} | {r['median']:.0f} Hz | {r['p10']:.0f}–{r['p90']:.0f} Hz | "
              f"{semitones(r['median'], ref):+.1f} st | {r['centroid']:.0f} Hz | {wer} | {exact} |")


if __name__ == "__main__":
    main()
