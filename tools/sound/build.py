#!/usr/bin/python3
"""Renders every sound effect and both music loops into assets/ as OGG Vorbis, and writes assets/Sounds/README.md.

Needs Debian's packages: python3-numpy (hence /usr/bin/python3), sox and libsox-fmt-all (trimming, gain, fades,
reading OGG back), vorbis-tools (oggenc, the encoder).
    apt-get update && apt-get install python3-numpy sox libsox-fmt-all vorbis-tools

Usage:
    /usr/bin/python3 tools/sound/build.py                  everything, stale files removed
    /usr/bin/python3 tools/sound/build.py --only Music/Menu --only Sounds/fail
"""

from __future__ import annotations

import argparse
import concurrent.futures
import math
import os
import shutil
import subprocess
import sys
import tempfile
import wave
import zlib
from dataclasses import dataclass
from pathlib import Path

import numpy as np

HERE = Path(__file__).resolve().parent
sys.path.insert(0, str(HERE))

import effects as fx  # noqa: E402
import motors  # noqa: E402
import music  # noqa: E402
from seams import join_metrics  # noqa: E402
from synth import SR  # noqa: E402

ROOT = HERE.parent.parent
ASSETS = ROOT / "assets"
README = ASSETS / "Sounds" / "README.md"

# Loudness targets (LUFS, ITU-R BS.1770 gated). The voice clips peak at -3 dBFS and measure near -19 LUFS;
# effects sit a little under them, steady loops and music lower still, so nothing drowns a spoken name.
FX_LUFS = -20.0
LOOP_LUFS = -24.0
MUSIC_LUFS = -21.0
PEAK_CEILING_DB = -2.0   # sample peak after normalising: room for the encoder's overshoot


@dataclass(frozen=True)
class Clip:
    name: str          # resource path under assets/, without extension
    make: object       # () -> np.ndarray (mono) or (2, n) stereo
    kind: str          # "fx" one-shot, "loop" seamless mono loop, "music" seamless stereo loop
    use: str
    lufs: float | None = None
    bars: int = 0      # music: bars in the loop (the seam check compares the seam with the bar lines)

    @property
    def target(self) -> float:
        if self.lufs is not None:
            return self.lufs
        return {"fx": FX_LUFS, "loop": LOOP_LUFS, "music": MUSIC_LUFS}[self.kind]


CLIPS: list[Clip] = [
    Clip("Sounds/drag_start", fx.drag_start, "fx", "a draggable is picked up (pieces, parts, vehicles, drivers, fuel pistol)"),
    Clip("Sounds/chimes_magic", fx.chimes_magic, "fx", "a draggable is dropped in the right place"),
    Clip("Sounds/fail", fx.fail, "fx", "wrong drop of a puzzle piece or car part (also heard in shadow matching)"),
    Clip("Sounds/fail_02", fx.fail_02, "fx", "wrong drop in shadow matching (the miss sound set on its copies)"),
    Clip("Sounds/Negative_5", fx.negative_5, "fx", "wrong drop of a driver"),
    Clip("Sounds/drag_success", fx.drag_success, "fx", "refuelling: the pistol is in the tank, the pump step begins"),
    Clip("Sounds/UI/click", fx.ui_click, "fx", "overlay and menu buttons (`_clickSound`)"),
    Clip("Sounds/UI/loading", fx.loading, "fx", "screen cover (`_loadingSound`, 1 s cover time)"),
    Clip("Sounds/Stages/stage_start", fx.stage_start, "fx",
         "`_stageStartSound` of the garage stages (wash, refuel, rust, paint, wheels/windows, stickers): entrance and completion"),
    Clip("Sounds/Stages/stage_start_assembly", fx.stage_start_assembly, "fx",
         "`_stageStartSound` of repair, puzzle, shadow matching and drivers (played at completion)"),
    Clip("Sounds/Stages/stage_start_learn", fx.stage_start_learn, "fx",
         "`_stageStartSound` of learn new transport (entrance and every step)"),
    Clip("Sounds/Stages/stage_loop_drive", fx.stage_loop_drive, "loop",
         "`_stageLoopSound` of the drive-away stages (wash, refuel, repair, puzzle, stickers, shadows, learning)"),
    Clip("Sounds/Stages/stage_loop_lift", fx.stage_loop_lift, "loop",
         "`_stageLoopSound` of the lifting stages (rust, paint, wheels/windows: the 18-unit lift)"),
    Clip("Sounds/Stages/stage_loop_conveyor", fx.stage_loop_conveyor, "loop",
         "optional `_stageLoopSound` for the conveyor repair"),
    Clip("Sounds/Celebrations/fanfare", fx.fanfare, "fx", "`_celebrationSound`: vehicle finished (wash, refuel, repair, puzzle, stickers, shadows)"),
    Clip("Sounds/Celebrations/tada", fx.tada, "fx", "`_celebrationSound` of the drivers stage (once per seated driver)"),
    Clip("Sounds/Celebrations/pop", fx.pop, "fx", "confetti pop with the celebration emitters, or a sticker stage celebration"),
    Clip("Sounds/Celebrations/sparkle", fx.sparkle, "fx", "the wash is finished and the body sparkles"),
    Clip("Sounds/Tools/foam_loop", fx.foam_loop, "loop", "`_workSound` of the foam gun"),
    Clip("Sounds/Tools/brush_loop", fx.brush_loop, "loop", "`_workSound` of the brush"),
    Clip("Sounds/Tools/water_loop", fx.water_loop, "loop", "`_workSound` of the water gun"),
    Clip("Sounds/Tools/screwdriver_loop", fx.screwdriver_loop, "loop", "`_workSound` of the screwdriver"),
    Clip("Sounds/Tools/sander_loop", fx.sander_loop, "loop", "`_workSound` of the sander"),
    Clip("Sounds/Tools/paint_spray_loop", fx.paint_spray_loop, "loop", "`_workSound` of every paint gun"),
    Clip("Sounds/Tools/screw_out", fx.screw_out, "fx", "`_screwToolSound`: one bolt removed"),
    Clip("Sounds/Tools/tool_pickup", fx.tool_pickup, "fx", "`StartDragSound` of the tools"),
    Clip("Sounds/Tools/tool_return", fx.tool_return, "fx", "a tool glides back to its stand (optional)"),
    Clip("Sounds/Refuel/pump_click", fx.pump_click, "fx", "`_onClickSound` of the pump (each press, volume 1)"),
    Clip("Sounds/Refuel/fuel_gurgle", fx.fuel_gurgle, "fx", "`_gasOnTubeSound` of the pump (each press, volume 0.4)"),
    Clip("Sounds/Parts/wheel_fit", fx.wheel_fit, "fx", "`SuccDragSound` of belt wheel entries"),
    Clip("Sounds/Parts/window_fit", fx.window_fit, "fx", "`SuccDragSound` of belt window entries"),
    Clip("Sounds/Parts/sticker_place", fx.sticker_place, "fx", "`SuccDragSound` of belt sticker entries"),
    Clip("Sounds/Parts/belt_slide", fx.belt_slide, "fx", "the parts belt slides in or pages (belt arrows)"),
]
for _kind, (_idle, _startup) in motors.MOTORS.items():
    CLIPS.append(Clip(f"Sounds/Motors/{_kind}_idle", _idle, "loop", f"`Idle` of {_kind} templates (seamless loop)"))
    CLIPS.append(Clip(f"Sounds/Motors/{_kind}_startup", _startup, "fx",
                      f"`Startup` of {_kind} templates (played over the idle loop at drive-away)", lufs=-21.0))
CLIPS += [
    Clip("Music/Menu", music.menu, "music", "`_menuMusic`: main menu (gentle, 100 BPM, C major)", bars=music.MENU_BARS),
    Clip("Music/Gameplay", music.gameplay, "music", "`_gamePlayMusic`: during play (bouncy, 116 BPM, G major)",
         bars=music.PLAY_BARS),
]


# ---------------------------------------------------------------- loudness (ITU-R BS.1770)

def _biquad_mag(b, a, freqs):
    z = np.exp(-1j * 2 * np.pi * freqs / SR)
    return np.abs((b[0] + b[1] * z + b[2] * z * z) / (a[0] + a[1] * z + a[2] * z * z))


def _k_weight(freqs):
    """Magnitude of the BS.1770 K-weighting (high shelf, then the low cut) at this sample rate."""
    f0, g, q = 1681.974450955533, 3.999843853973347, 0.7071752369554196
    k = math.tan(math.pi * f0 / SR)
    vh = 10 ** (g / 20)
    vb = vh ** 0.4996667741545416
    a0 = 1 + k / q + k * k
    shelf = _biquad_mag([(vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0],
                        [1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0], freqs)
    f0, q = 38.13547087602444, 0.5003270373238773
    k = math.tan(math.pi * f0 / SR)
    a0 = 1 + k / q + k * k
    hp = _biquad_mag([1.0, -2.0, 1.0], [1.0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0], freqs)
    return shelf * hp


def loudness(x: np.ndarray) -> float:
    chans = x if x.ndim == 2 else x[None, :]
    n = chans.shape[1]
    m = int(2 ** math.ceil(math.log2(n + 4096)))
    kw = np.fft.irfft(np.fft.rfft(chans, m) * _k_weight(np.fft.rfftfreq(m, 1 / SR)), m)[:, :n]
    block, hop = int(0.4 * SR), int(0.1 * SR)
    if n <= block:
        z = [np.sum(np.mean(kw ** 2, axis=1))]
    else:
        z = [np.sum(np.mean(kw[:, i:i + block] ** 2, axis=1)) for i in range(0, n - block + 1, hop)]
    z = np.array(z)
    lk = -0.691 + 10 * np.log10(np.maximum(z, 1e-20))
    z = z[lk > -70]
    if len(z) == 0:
        return -120.0
    rel = -0.691 + 10 * math.log10(np.mean(z)) - 10
    z2 = z[(-0.691 + 10 * np.log10(z)) > rel]
    return -0.691 + 10 * math.log10(np.mean(z2 if len(z2) else z))


# ---------------------------------------------------------------- writing

def write_wav(path: Path, x: np.ndarray) -> None:
    chans = x if x.ndim == 2 else x[None, :]
    pcm = np.clip(np.round(chans.T * 8388607.0), -8388608, 8388607).astype("<i4")
    raw = pcm.reshape(-1).view(np.uint8).reshape(-1, 4)[:, :3].tobytes()
    with wave.open(str(path), "wb") as w:
        w.setnchannels(chans.shape[0])
        w.setsampwidth(3)
        w.setframerate(SR)
        w.writeframes(raw)


def quiet_cuts(x: np.ndarray, count: int = 6) -> list[int]:
    """Places to start a seamless loop: its quietest moments, each on a gentle zero crossing. The encoder is
    least exact at a file's two ends, and an error there is least audible when little is sounding."""
    n = len(x)
    w = int(0.02 * SR)
    energy = np.convolve(np.concatenate([x[-w:], x, x[:w]]) ** 2, np.ones(2 * w + 1), "valid")[:n]
    cuts = []
    for centre in np.argsort(energy):
        if any(min(abs(int(centre) - c), n - abs(int(centre) - c)) < n // (2 * count) for c in cuts):
            continue
        near = (int(centre) + np.arange(-w // 2, w // 2)) % n
        cost = np.abs(x[near]) + np.abs(x[(near + 1) % n] - x[near]) * 4
        cuts.append(int(near[np.argmin(cost)]))
        if len(cuts) == count:
            break
    return cuts


def decode(path: Path, channels: int) -> np.ndarray:
    raw = subprocess.run(["sox", str(path), "-t", "f32", "-"], capture_output=True, check=True).stdout
    return np.frombuffer(raw, dtype="<f4").astype(float).reshape(-1, channels).T


def encode(wav: Path, out: Path, quality: str, chain: list[str], name: str) -> None:
    """sox applies the gain (and fades), oggenc encodes with a fixed stream serial, so that the same sound
    always gives the same file and a rebuild leaves git nothing to commit."""
    ready = wav.with_name(wav.stem + "-ready.wav")
    subprocess.run(["sox", "-V1", str(wav), "-t", "wavpcm", "-b", "24", str(ready)] + chain + ["rate", str(SR)],
                   check=True)
    serial = str(zlib.crc32(name.encode()) & 0x7FFFFFFF)
    subprocess.run(["oggenc", "-Q", "-q", quality, "-s", serial, "-o", str(out), str(ready)], check=True)


def render(clip: Clip) -> tuple[str, float, float, float]:
    x = np.asarray(clip.make(), dtype=float)
    if not np.all(np.isfinite(x)) or np.max(np.abs(x)) == 0:
        raise ValueError(f"{clip.name}: rendered nothing")
    x = x / np.max(np.abs(x)) * 0.5                       # headroom in the intermediate file
    lufs = loudness(x)
    gain_db = clip.target - lufs
    peak_db = 20 * math.log10(0.5)
    gain_db = min(gain_db, PEAK_CEILING_DB - peak_db)     # a short click cannot reach the target: the peak limits it
    out = ASSETS / (clip.name + ".ogg")
    out.parent.mkdir(parents=True, exist_ok=True)
    chain = ["gain", f"{gain_db:.2f}"]
    with tempfile.TemporaryDirectory() as tmp:
        wav = Path(tmp) / "in.wav"
        if clip.kind == "fx":
            write_wav(wav, x)
            # trim what rings on below hearing, then end on a short fade
            trimmed = Path(tmp) / "trimmed.wav"
            subprocess.run(["sox", "-V1", str(wav), str(trimmed)] + chain +
                           ["reverse", "silence", "1", "0.005", "-58d", "reverse"], check=True)
            encode(trimmed, out, "4", ["fade", "t", "0", "-0", "0.015"], clip.name)
        elif clip.kind == "music":
            write_wav(wav, x)      # starts on its first beat, as written
            encode(wav, out, "6", chain, clip.name)
        else:
            # try a few starting points and keep the one whose seam the encoder leaves cleanest
            best = None
            for k, cut in enumerate(quiet_cuts(x, 12)):
                cand = Path(tmp) / f"cut{k}.ogg"
                write_wav(wav, np.roll(x, -cut))
                encode(wav, cand, "8", chain, clip.name)
                level, jump, click = join_metrics(decode(cand, 1), 0)
                score = max(jump, click, level / 2.0)
                if best is None or score < best[0]:
                    best = (score, cand)
            shutil.copyfile(best[1], out)
    return clip.name, lufs + gain_db, peak_db + gain_db, x.shape[-1] / SR


def length_of(path: Path) -> float:
    return float(subprocess.run(["soxi", "-D", str(path)], capture_output=True, text=True, check=True).stdout)


def write_readme() -> None:
    rows = []
    for c in CLIPS:
        f = ASSETS / (c.name + ".ogg")
        length = f"{length_of(f):.2f} s" if f.exists() else "missing"
        kind = {"fx": "one-shot", "loop": "loop", "music": "music loop"}[c.kind]
        rows.append(f"| `{c.name}` | {length} | {kind} | {c.use} |")
    text = f"""# Sounds and music

Made by `tools/sound/generate.sh` (a small synthesiser in `tools/sound/`); do not edit the OGG files by hand.
Resource name = path under `assets/` without `.ogg`. All are OGG Vorbis at 44.1 kHz; effects and loops are mono,
the music is stereo. Loudness (ITU-R BS.1770, gated): one-shots {FX_LUFS:.0f} LUFS, motor start-ups -21 LUFS,
steady loops {LOOP_LUFS:.0f} LUFS, music {MUSIC_LUFS:.0f} LUFS, every sample peak at or below {PEAK_CEILING_DB:.0f} dBFS
(very short clicks are limited by that peak and stay quieter). Loops repeat without a seam: their end and
their start are the same signal, so set them looping and they never click.

| Resource | Length | Kind | Use |
|---|---|---|---|
""" + "\n".join(rows) + """

Notes for wiring:
- The six names at the top are loaded by path and must keep their exact spelling and case.
- `Sounds/Motors/<kind>_startup` fades out at its end into the idle loop that plays under it, so it can
  run alongside `<kind>_idle` at the same volume.
- The drivers stage starts its loop at the end and never stops it; give it `stage_loop_drive` only if
  something stops it, otherwise stop the loop there.
"""
    README.write_text(text, encoding="utf-8")


def main() -> int:
    ap = argparse.ArgumentParser()
    ap.add_argument("--only", action="append", default=[])
    args = ap.parse_args()
    clips = [c for c in CLIPS if not args.only or c.name in args.only]
    unknown = set(args.only) - {c.name for c in CLIPS}
    if unknown:
        print("unknown: " + ", ".join(sorted(unknown)), file=sys.stderr)
        return 2
    workers = max(1, min(len(clips), (os.cpu_count() or 2) - 1))
    failed = 0
    with concurrent.futures.ProcessPoolExecutor(workers) as pool:
        for fut in concurrent.futures.as_completed([pool.submit(render, c) for c in clips]):
            try:
                name, lufs, peak, secs = fut.result()
                print(f"{name:42s} {secs:6.2f} s  {lufs:6.1f} LUFS  peak {peak:5.1f} dBFS")
            except Exception as e:  # report every broken clip, then fail
                failed += 1
                print(f"FAILED: {e}", file=sys.stderr)
    if not args.only:
        wanted = {(ASSETS / (c.name + ".ogg")).resolve() for c in CLIPS}
        for folder in (ASSETS / "Sounds", ASSETS / "Music"):
            for f in folder.rglob("*.ogg"):
                if f.resolve() not in wanted:
                    print(f"removing stale {f.relative_to(ROOT)}")
                    f.unlink()
    write_readme()
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
