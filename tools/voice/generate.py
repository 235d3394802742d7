#!/usr/bin/env python3
"""Synthesise the voice-over clips from phrases.tsv.

Needs these Debian packages (this script installs nothing):
    festival festvox-us-slt-hts festvox-ru   speech synthesis: English (female) and Russian voices
    rubberband-cli                           pitch lift and slowing that keep the voice's formants
    sox libsox-fmt-all                       resampling, trimming, loudness, measuring
    vorbis-tools                             oggenc, the OGG Vorbis encoder
    espeak-ng                                fallback synthesiser when a festival voice is missing
    apt-get update && apt-get install festival festvox-us-slt-hts festvox-ru rubberband-cli sox libsox-fmt-all \
        vorbis-tools espeak-ng

Writes assets/Voice/eng/ and assets/Voice/rus/ (mono, 44.1 kHz, OGG Vorbis) and assets/manifest.voice.json,
which maps every resource path ("Voice/eng/Let's wash the") to its file ("Voice/eng/lets_wash_the.ogg"),
because resource names may hold characters that not every file system keeps (a trailing ".", "?", "'").

Usage:
    python3 tools/voice/generate.py                  all clips, stale clips removed
    python3 tools/voice/generate.py --only "Cars/Bus" --only "Done!"
    python3 tools/voice/generate.py --show-stress    print the stressed syllable of every Russian word
    python3 tools/voice/generate.py --engine espeak  force the fallback synthesiser
"""

from __future__ import annotations

import argparse
import concurrent.futures
import csv
import hashlib
import json
import math
import os
import re
import shutil
import subprocess
import sys
import tempfile
import wave
from array import array
from dataclasses import dataclass
from pathlib import Path

HERE = Path(__file__).resolve().parent
ROOT = HERE.parent.parent
ASSETS = ROOT / "assets"
TABLE = HERE / "phrases.tsv"
RUSSIAN_STRESS = HERE / "stress.rus.tsv"
MANIFEST = ASSETS / "manifest.voice.json"
FESTIVAL_VOICES = Path("/usr/share/festival/voices")

SAMPLE_RATE = 44100
LOUDNESS_DB = -17.0      # RMS of the spoken part of every clip, so phrases and names sound equally loud
CEILING_DB = -1.5        # highest peak allowed: headroom for the encoder
GATE_DB = 30.0           # 20 ms frames this far below the loudest frame count as pauses, not speech
OGG_QUALITY = 5
MIN_SECONDS = 0.25       # a clip shorter than this after trimming means the synthesiser said nothing useful
MAX_SECONDS = 10.0


@dataclass(frozen=True)
class Language:
    code: str
    column: str
    festival_voice: str          # voice function name
    festival_voice_dir: str      # where Debian installs it, to tell whether it is there
    hts_rate: float | None       # the HTS voice slows itself down cleanly; None = use tempo
    hts_rate_short: float | None  # it says a lone word very fast, so names get a slower rate still
    tempo: float | None          # speed factor applied after synthesis (below 1 = slower)
    pitch_semitones: float       # lift for small children (in all, formant lift included)
    espeak_voice: str
    espeak_speed: int            # words per minute
    espeak_pitch: int            # 0..99
    formant_semitones: float = 0.0  # part of the lift that moves the formants too (a shorter vocal tract)


LANGUAGES = [
    Language("eng", "english", "voice_cmu_us_slt_arctic_hts", "us/cmu_us_slt_arctic_hts",
             hts_rate=0.85, hts_rate_short=0.72, tempo=None, pitch_semitones=2.0,
             espeak_voice="en-us+f3", espeak_speed=135, espeak_pitch=65),
    Language("rus", "russian", "voice_msu_ru_nsh_clunits", "russian/msu_ru_nsh_clunits",
             hts_rate=None, hts_rate_short=None, tempo=0.88, pitch_semitones=7.0,
             espeak_voice="ru+f3", espeak_speed=130, espeak_pitch=65, formant_semitones=3.0),
]


@dataclass(frozen=True)
class Row:
    resource: str
    texts: dict[str, str]


def read_table() -> list[Row]:
    rows: list[Row] = []
    with TABLE.open(encoding="utf-8", newline="") as f:
        reader = csv.DictReader(f, delimiter="\t", quoting=csv.QUOTE_NONE)
        expected = ["resource"] + [lang.column for lang in LANGUAGES]
        if reader.fieldnames != expected:
            sys.exit(f"{TABLE}: header must be {expected}, found {reader.fieldnames}")
        for line, record in enumerate(reader, start=2):
            if None in record or any(v is None or not v.strip() for v in record.values()):
                sys.exit(f"{TABLE}:{line}: every row needs {len(expected)} non-empty tab-separated fields")
            rows.append(Row(record["resource"], {lang.code: record[lang.column] for lang in LANGUAGES}))
    names = [r.resource for r in rows]
    duplicates = sorted({n for n in names if names.count(n) > 1})
    if duplicates:
        sys.exit(f"{TABLE}: duplicate resources {duplicates}")
    return rows


def slug_segment(segment: str) -> str:
    # Final punctuation is part of the resource name ("Done!" and "Done" are two clips), so spell it out.
    s = segment.replace("!", " excl ").replace("?", " q ").replace(".", " dot ")
    s = s.replace("'", "")
    s = re.sub(r"(?<=[a-z0-9])(?=[A-Z])", "_", s)    # FireTruck -> Fire_Truck
    s = re.sub(r"[^A-Za-z0-9]+", "_", s).strip("_").lower()
    if not s:
        raise ValueError(f"resource segment {segment!r} gives an empty file name")
    return s


def slug(resource: str) -> str:
    return "/".join(slug_segment(part) for part in resource.split("/"))


def build_manifest(rows: list[Row]) -> dict[str, str]:
    manifest: dict[str, str] = {}
    for lang in LANGUAGES:
        seen: dict[str, str] = {}
        for row in rows:
            file = f"Voice/{lang.code}/{slug(row.resource)}.ogg"
            if file.lower() in seen:
                sys.exit(f"resources {seen[file.lower()]!r} and {row.resource!r} map to the same file {file}")
            seen[file.lower()] = row.resource
            manifest[f"Voice/{lang.code}/{row.resource}"] = file
    return manifest


def russian_stress_setup() -> str:
    # The Russian voice guesses stress for words it does not know, and guesses some wrong.
    lines = []
    with RUSSIAN_STRESS.open(encoding="utf-8", newline="") as f:
        for record in csv.DictReader(f, delimiter="\t", quoting=csv.QUOTE_NONE):
            word, syllable = record["word"].strip().lower(), int(record["syllable"])
            lines.append(f'(lex.add.entry (quote ("{word}" n ({syllable}))))')
    return "\n".join(lines)


SHORT_WORDS = 2


def is_short(text: str) -> bool:
    return len(text.split()) <= SHORT_WORDS


def festival_setup(lang: Language, short: bool = False) -> str:
    parts = [f"({lang.festival_voice})"]
    rate = lang.hts_rate_short if short and lang.hts_rate_short is not None else lang.hts_rate
    if rate is not None:
        parts.append(f'(set! hts_engine_params (append hts_engine_params (list (list "-r" {rate}))))')
    if lang.code == "rus":
        parts.append(russian_stress_setup())
    return "\n".join(parts) + "\n"


def festival_available(lang: Language) -> bool:
    return shutil.which("text2wave") is not None and (FESTIVAL_VOICES / lang.festival_voice_dir).is_dir()


def run(cmd: list[str], **kwargs) -> subprocess.CompletedProcess:
    result = subprocess.run(cmd, capture_output=True, text=True, **kwargs)
    if result.returncode != 0:
        raise RuntimeError(f"{' '.join(cmd)} failed ({result.returncode}): {result.stderr.strip()[-800:]}")
    return result


def synthesise(text: str, lang: Language, engine: str, work: Path) -> Path:
    raw = work / "raw.wav"
    if engine == "festival":
        setup_file, text_file = work / "setup.scm", work / "text.txt"
        setup_file.write_text(festival_setup(lang, is_short(text)), encoding="utf-8")
        text_file.write_text(text + "\n", encoding="utf-8")
        run(["text2wave", "-eval", str(setup_file), str(text_file), "-o", str(raw)])
    else:
        run(["espeak-ng", "-v", lang.espeak_voice, "-s", str(lang.espeak_speed), "-p", str(lang.espeak_pitch),
             "-w", str(raw), text])
    return raw


def process(raw: Path, lang: Language, engine: str, work: Path) -> Path:
    shifted, trimmed, out = work / "shifted.wav", work / "trimmed.wav", work / "clip.wav"
    if engine == "festival":
        # A plain resampling pitch shift moves the formants too and blurs the words (measured with a recogniser:
        # word errors went from 0.39 to 1.0); this engine keeps the formants and loses little.
        if lang.formant_semitones:
            # Pitch and formants up together first: the voice of a shorter vocal tract.
            lifted = work / "lifted.wav"
            run(["rubberband", "-q", "-3", "-p", str(lang.formant_semitones), str(raw), str(lifted)])
            raw = lifted
        cmd = ["rubberband", "-q", "-3", "--formant", "-p", str(lang.pitch_semitones - lang.formant_semitones)]
        if lang.tempo is not None:
            cmd += ["-T", str(lang.tempo)]
        run(cmd + [str(raw), str(shifted)])
        raw = shifted
    # trim leading silence, then trailing silence by trimming the reversed clip
    effects = ["channels", "1", "highpass", "60", "rate", "-v", str(SAMPLE_RATE),
               "silence", "1", "0.01", "-60d", "reverse", "silence", "1", "0.01", "-60d", "reverse"]
    run(["sox", "-R", str(raw), "-b", "16", str(trimmed)] + effects)
    # a second pass, because the fade needs the trimmed length; short fades keep the cut ends from clicking
    run(["sox", "-R", str(trimmed), str(out), "fade", "t", "0.005", "-0", "0.015", "pad", "0.05", "0.1",
         "gain", f"{loudness_gain(trimmed):.2f}"])
    return out


def loudness_gain(path: Path) -> float:
    """Gain in dB that brings the speech to LOUDNESS_DB without lifting any peak above CEILING_DB."""
    with wave.open(str(path)) as w:
        if w.getsampwidth() != 2 or w.getnchannels() != 1:
            raise RuntimeError(f"{path}: expected 16-bit mono")
        samples = array("h", w.readframes(w.getnframes()))
        frame = w.getframerate() // 50
    if sys.byteorder == "big":
        samples.byteswap()
    energies = [sum(x * x for x in samples[i:i + frame]) / frame
                for i in range(0, len(samples) - frame + 1, frame)]
    peak = max((abs(x) for x in samples), default=0) / 32768.0
    loudest = max(energies, default=0.0)
    if loudest <= 0.0 or peak <= 0.0:
        raise RuntimeError(f"{path}: silent after trimming")
    speech = [e for e in energies if e >= loudest * 10 ** (-GATE_DB / 10)]
    rms_db = 10 * math.log10(sum(speech) / len(speech) / 32768.0 ** 2)
    return min(LOUDNESS_DB - rms_db, CEILING_DB - 20 * math.log10(peak))


def measure(path: Path) -> dict[str, float]:
    # sox writes its statistics to stderr
    result = subprocess.run(["sox", str(path), "-n", "stat"], capture_output=True, text=True)
    figures = {}
    for line in result.stderr.splitlines():
        if ":" in line:
            key, _, value = line.partition(":")
            try:
                figures[key.strip()] = float(value.split()[0])
            except (ValueError, IndexError):
                pass
    return figures


def encode(wav: Path, target: Path, resource: str, text: str) -> None:
    target.parent.mkdir(parents=True, exist_ok=True)
    # A fixed stream serial keeps the output byte-identical from run to run.
    serial = int.from_bytes(hashlib.sha1(resource.encode("utf-8")).digest()[:4], "big") & 0x7FFFFFFF
    tmp = target.with_suffix(".tmp.ogg")
    run(["oggenc", "-Q", "-q", str(OGG_QUALITY), "--serial", str(serial), "-t", text, "-o", str(tmp), str(wav)])
    os.replace(tmp, target)


def make_clip(row: Row, lang: Language, engine: str, target: Path) -> str:
    text = row.texts[lang.code]
    with tempfile.TemporaryDirectory(prefix="voice-") as tmp:
        work = Path(tmp)
        clip = process(synthesise(text, lang, engine, work), lang, engine, work)
        figures = measure(clip)
        length, peak = figures.get("Length (seconds)", 0.0), figures.get("Maximum amplitude", 0.0)
        if not MIN_SECONDS <= length <= MAX_SECONDS or peak < 0.1:
            raise RuntimeError(f"{lang.code} {row.resource!r}: implausible clip, {length:.2f} s, peak {peak:.3f}")
        encode(clip, target, f"{lang.code}/{row.resource}", text)
    return f"{lang.code}  {length:5.2f} s  {row.resource!r}: {text}"


def show_stress(rows: list[Row]) -> None:
    lang = next(lang for lang in LANGUAGES if lang.code == "rus")
    words = sorted({w.lower() for row in rows for w in re.findall(r"[А-Яа-яЁё]+", row.texts["rus"])})
    with tempfile.TemporaryDirectory(prefix="voice-") as tmp:
        script = Path(tmp) / "stress.scm"
        script.write_text(festival_setup(lang) + """
(define (show-stress word)
  (set! utt (SynthText word))
  (mapcar
    (lambda (w)
      (format t "%s:" (item.name w))
      (mapcar (lambda (s) (format t " %s%s" (if (string-equal (item.feat s 'stress) "1") "*" "")
                                   (apply string-append (mapcar item.name (item.daughters s)))))
              (item.relation.daughters w 'SylStructure))
      (format t "\\n"))
    (utt.relation.items utt 'Word)))
""" + "".join(f'(show-stress "{w}")\n' for w in words), encoding="utf-8")
        print(run(["festival", "-b", str(script)]).stdout, end="")
    print(f"* marks the stressed syllable; correct a wrong one in {RUSSIAN_STRESS.relative_to(ROOT)}")


def main() -> None:
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--only", action="append", metavar="RESOURCE", help="synthesise only these resources")
    parser.add_argument("--engine", choices=["auto", "festival", "espeak"], default="auto")
    parser.add_argument("--show-stress", action="store_true")
    parser.add_argument("--jobs", type=int, default=os.cpu_count() or 4)
    args = parser.parse_args()

    rows = read_table()
    if args.show_stress:
        show_stress(rows)
        return

    for tool in ("sox", "oggenc", "rubberband"):
        if shutil.which(tool) is None:
            sys.exit(f"{tool} is missing: install the packages listed at the top of {Path(__file__).name}")

    selected = rows
    if args.only:
        unknown = set(args.only) - {r.resource for r in rows}
        if unknown:
            sys.exit(f"not in {TABLE.name}: {sorted(unknown)}")
        selected = [r for r in rows if r.resource in args.only]

    manifest = build_manifest(rows)
    jobs = []
    for lang in LANGUAGES:
        engine = args.engine
        if engine == "auto":
            engine = "festival" if festival_available(lang) else "espeak"
            if engine == "espeak":
                print(f"warning: festival voice {lang.festival_voice_dir} not found, {lang.code} falls back to espeak-ng")
        if engine == "espeak" and shutil.which("espeak-ng") is None:
            sys.exit("espeak-ng is missing as well: no synthesiser for " + lang.code)
        for row in selected:
            target = ASSETS / manifest[f"Voice/{lang.code}/{row.resource}"]
            jobs.append((row, lang, engine, target))

    failures = []
    with concurrent.futures.ThreadPoolExecutor(max_workers=max(1, args.jobs)) as pool:
        futures = {pool.submit(make_clip, *job): job for job in jobs}
        for future in concurrent.futures.as_completed(futures):
            try:
                print(future.result())
            except RuntimeError as error:
                failures.append(str(error))
    if failures:
        sys.exit("failed:\n" + "\n".join(failures))

    MANIFEST.write_text(json.dumps(manifest, ensure_ascii=False, indent=2) + "\n", encoding="utf-8")
    if not args.only:
        wanted = {(ASSETS / f).resolve() for f in manifest.values()}
        for lang in LANGUAGES:
            for stale in sorted((ASSETS / "Voice" / lang.code).rglob("*.ogg")):
                if stale.resolve() not in wanted:
                    print(f"removing stale {stale.relative_to(ROOT)}")
                    stale.unlink()
    print(f"{len(jobs)} clips, manifest {MANIFEST.relative_to(ROOT)} with {len(manifest)} entries")


if __name__ == "__main__":
    main()
