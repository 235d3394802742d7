#!/usr/bin/env python3
"""Compares narrator voices: pitch (median, 10th and 90th percentile of F0 over voiced 10 ms frames), a vocal-tract
figure (the median of the spectral centroid of voiced frames between 1 and 5 kHz: formants sit higher in a
shorter vocal tract, so it separates a woman's voice from a man's at the same pitch), and for English the word error
of an off-the-shelf recogniser (pocketsphinx with its US English model, from Debian's packages) on every phrase.

    /usr/bin/python3 tools/voice/compare.py                 the committed clips, and candidate treatments of the voices
    /usr/bin/python3 tools/voice/compare.py --only-assets   the committed clips alone
    /usr/bin/python3 tools/voice/compare.py --only-assets --assets OLD/assets   the clips of an older checkout

Needs what tools/voice/generate.py needs, plus pocketsphinx pocketsphinx-en-us festvox-kallpc16k python3-numpy,
and runs on Debian's /usr/bin/python3. The candidates take about a minute each; --jobs runs several at once.
"""
import argparse
import concurrent.futures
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
    out = subprocess.run(["sox", "-R", str(path), "-t", "s16", "-r", str(RATE), "-c", "1", "-"], capture_output=True, check=True).stdout
    return np.frombuffer(out, dtype="<i2").astype(np.float64) / 32768.0


def f0_track(x, lo=70.0, hi=450.0, frame=0.04, hop=0.01):
    """F0 of voiced frames by normalised autocorrelation (a frame is voiced when its best lag correlates above 0.6
    and it is within 35 dB of the loudest frame). The shortest lag that comes within 10 % of the best one wins:
    twice the period correlates about as well as the period, and taking it would halve the pitch."""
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
        r = np.zeros(len(lags))
        for i, lag in enumerate(lags):
            a, b = f[:-lag], f[lag:]
            d = np.sqrt(np.dot(a, a) * np.dot(b, b))
            if d > 0:
                r[i] = np.dot(a, b) / d
        best = r.max()
        if best <= 0.6:
            continue
        peaks = [i for i in range(1, len(r) - 1) if r[i] >= 0.9 * best and r[i] >= r[i - 1] and r[i] >= r[i + 1]]
        i = peaks[0] if peaks else int(r.argmax())
        lag = float(lags[i])
        if 0 < i < len(r) - 1:
            # a parabola through the peak and its neighbours: the period between two samples
            den = r[i - 1] - 2 * r[i] + r[i + 1]
            if den < 0:
                lag += 0.5 * (r[i - 1] - r[i + 1]) / den
        f0.append(RATE / lag)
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


def lpc(frame, order):
    r = np.correlate(frame, frame, "full")[len(frame) - 1:len(frame) + order]
    if r[0] <= 0:
        return None
    a, e = np.array([1.0]), r[0]
    for i in range(1, order + 1):
        k = -(r[i] + np.dot(a[1:], r[i - 1:0:-1])) / e
        a = np.concatenate([a, [0.0]]) + k * np.concatenate([[0.0], a[::-1]])
        e *= 1 - k * k
        if e <= 0:
            return None
    return a


def formants(frames, order=18):
    """Median F1, F2, F3 of voiced frames from the roots of a linear-prediction polynomial: the vocal tract's
    resonances, about 15 to 20 % higher in a woman's voice than in a man's."""
    tracks = [[], [], []]
    for f in frames:
        x = np.append(f[0], f[1:] - 0.97 * f[:-1]) * np.hamming(len(f))
        a = lpc(x, order)
        if a is None:
            continue
        roots = [z for z in np.roots(a) if z.imag > 0]
        found = sorted(np.angle(z) * RATE / (2 * np.pi) for z in roots
                       if -RATE / np.pi * np.log(abs(z)) < 400 and np.angle(z) * RATE / (2 * np.pi) > 150)
        for i in range(min(3, len(found))):
            tracks[i].append(found[i])
    return [float(np.median(t)) if t else float("nan") for t in tracks]


def recognise(paths, work):
    """pocketsphinx's words for each clip. sox -R: without it sox dithers at random when it decodes, and the
    recogniser, on the edge for some clips, then hears different words from run to run."""
    out = {}
    for p in paths:
        wav = os.path.join(work, "rec.wav")
        subprocess.run(["sox", "-R", str(p), "-b", "16", "-r", "16000", "-c", "1", wav], check=True, capture_output=True)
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
    f0s, cents, all_voiced = [], [], []
    for p in clips:
        f, voiced = f0_track(samples(p))
        f0s.extend(f)
        cents.extend(centroid(voiced))
        all_voiced.extend(voiced)
    f0s = np.array(f0s)
    row = dict(name=name, clips=len(clips), median=float(np.median(f0s)), p10=float(np.percentile(f0s, 10)),
               p90=float(np.percentile(f0s, 90)), centroid=float(np.median(cents)), formants=formants(all_voiced))
    if texts is not None:
        heard = recognise(clips, work)
        errors = sum(edit_distance(words(texts[p]), words(heard[p])) for p in clips)
        total = sum(len(words(texts[p])) for p in clips)
        row["wer"] = errors / total
        row["exact"] = sum(1 for p in clips if words(texts[p]) == words(heard[p]))
    levels = [speech_level(p) for p in clips]
    row["rms"] = [float(np.median([l[0] for l in levels])), min(l[0] for l in levels), max(l[0] for l in levels)]
    row["peak"] = max(l[1] for l in levels)
    return row


def speech_level(path):
    """RMS of the spoken part (20 ms frames within the generator's gate of the loudest one) and peak, in dBFS."""
    x = samples(path)
    n = RATE // 50
    energies = np.array([np.mean(x[i:i + n] ** 2) for i in range(0, len(x) - n + 1, n)])
    speech = energies[energies >= energies.max() * 10 ** (-gen.GATE_DB / 10)]
    return 10 * np.log10(speech.mean()), 20 * np.log10(np.abs(x).max())


def semitones(a, b):
    return 12 * np.log2(a / b)


def committed(lang, assets=gen.ASSETS):
    manifest = gen.build_manifest(gen.read_table())
    rows = gen.read_table()
    clips = [gen.Path(assets) / manifest[f"Voice/{lang}/{r.resource}"] for r in rows]
    texts = {c: r.texts["eng"] for c, r in zip(clips, rows)}
    return clips, texts


def synthesise_all(lang, engine, out):
    """Every phrase of the table in `lang` through the generator's own chain, as WAV files in `out`."""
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


def candidates():
    """(name, language settings, engine, recognise?) for every treatment compared with the committed clips."""
    eng = next(l for l in gen.LANGUAGES if l.code == "eng")
    rus = next(l for l in gen.LANGUAGES if l.code == "rus")
    # A man's English voice, slowed as the Russian one is.
    kal = dataclasses.replace(eng, festival_voice="voice_kal_diphone", festival_voice_dir="english/kal_diphone",
                              hts_rate=None, hts_rate_short=None, tempo=rus.tempo, pitch_semitones=2.0,
                              formant_semitones=0.0)
    p = rus.pitch_semitones
    return [
        ("Russian man, +2 st, formants kept (the voice before)", dataclasses.replace(rus, pitch_semitones=2.0, formant_semitones=0.0), "festival", False),
        (f"Russian man, +{p:g} st, formants kept", dataclasses.replace(rus, formant_semitones=0.0), "festival", False),
        (f"Russian man, +{p:g} st, formants +2 st", dataclasses.replace(rus, formant_semitones=2.0), "festival", False),
        (f"Russian man, +{p:g} st, formants +{rus.formant_semitones:g} st (the generator's)", rus, "festival", False),
        (f"Russian man, +{p:g} st, formants +4 st", dataclasses.replace(rus, formant_semitones=4.0), "festival", False),
        ("Russian, espeak-ng female variant " + rus.espeak_voice, rus, "espeak", False),
        ("English man (diphone voice), +2 st", kal, "festival", True),
        ("English man through the Russian treatment", dataclasses.replace(kal, pitch_semitones=rus.pitch_semitones, formant_semitones=rus.formant_semitones), "festival", True),
    ]


def run_candidate(name, lang, engine, with_recogniser, work):
    out = os.path.join(work, re.sub(r"\W+", "_", name))
    os.makedirs(out)
    clips, texts = synthesise_all(lang, engine, out)
    return describe(name, clips, texts if with_recogniser else None, out)


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--only-assets", action="store_true")
    ap.add_argument("--jobs", type=int, default=4)
    ap.add_argument("--assets", default=str(gen.ASSETS), help="measure the clips of another assets folder (an older checkout)")
    a = ap.parse_args()
    work = tempfile.mkdtemp(prefix="voice-compare-")
    eng_clips, eng_texts = committed("eng", a.assets)
    rus_clips, _ = committed("rus", a.assets)
    jobs = [] if a.only_assets else candidates()
    with concurrent.futures.ProcessPoolExecutor(max_workers=max(1, a.jobs)) as pool:
        futures = [pool.submit(describe, "committed English", eng_clips, eng_texts, work),
                   pool.submit(describe, "committed Russian", rus_clips)]
        futures += [pool.submit(run_candidate, *job, work) for job in jobs]
        table = [f.result() for f in futures]
    ref = table[0]["median"]
    print("| voice | clips | median F0 | 10th–90th percentile | median off the English narrator | F1 / F2 / F3 | "
          "spectral centroid | speech RMS (median, range) | highest peak | recogniser word error | phrases recognised exactly |")
    print("|---|---|---|---|---|---|---|---|---|---|---|")
    for r in table:
        wer = f"{r['wer'] * 100:.0f} %" if "wer" in r else "— (no Russian model)"
        exact = f"{r['exact']} of {r['clips']}" if "exact" in r else "—"
        f1, f2, f3 = r["formants"]
        rms = r["rms"]
        print(f"| {r['name']} | {r['clips']} | {r['median']:.0f} Hz | {r['p10']:.0f}–{r['p90']:.0f} Hz | "
              f"{semitones(r['median'], ref):+.1f} st | {f1:.0f} / {f2:.0f} / {f3:.0f} Hz | {r['centroid']:.0f} Hz | "
              f"{rms[0]:.1f} dBFS ({rms[1]:.1f} to {rms[2]:.1f}) | {r['peak']:.1f} dBFS | {wer} | {exact} |")


if __name__ == "__main__":
    main()
