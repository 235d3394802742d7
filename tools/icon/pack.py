"""Packs the rasterised icon PNGs into a Windows .ico and a macOS .icns (both hold the PNGs as they are)."""
import struct
import sys
from pathlib import Path

ICO_SIZES = [16, 24, 32, 48, 64, 128, 256]
# icns element types whose payload is a PNG of that size.
ICNS_TYPES = [(b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256), (b"ic09", 512), (b"ic10", 1024)]


def ico(pngs: dict[int, bytes]) -> bytes:
    header = struct.pack("<HHH", 0, 1, len(ICO_SIZES))
    entries, data = b"", b""
    offset = 6 + 16 * len(ICO_SIZES)
    for size in ICO_SIZES:
        png = pngs[size]
        # 256 is written as 0 in the one-byte width and height fields.
        entries += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(png), offset)
        data += png
        offset += len(png)
    return header + entries + data


def icns(pngs: dict[int, bytes]) -> bytes:
    body = b"".join(kind + struct.pack(">I", 8 + len(pngs[size])) + pngs[size] for kind, size in ICNS_TYPES)
    return b"icns" + struct.pack(">I", 8 + len(body)) + body


def main() -> None:
    folder, ico_path, icns_path = Path(sys.argv[1]), Path(sys.argv[2]), Path(sys.argv[3])
    sizes = set(ICO_SIZES) | {s for _, s in ICNS_TYPES}
    pngs = {s: (folder / f"LittleWheels-{s}.png").read_bytes() for s in sizes}
    for p in pngs.values():
        assert p[:8] == b"\x89PNG\r\n\x1a\n", "not a PNG"
    ico_path.write_bytes(ico(pngs))
    icns_path.write_bytes(icns(pngs))


if __name__ == "__main__":
    main()
