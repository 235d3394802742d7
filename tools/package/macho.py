"""The lowest macOS version a Mach-O file runs on, from its load commands.

    macho.py FILE...      prints each file's minimum and the highest of them

LC_BUILD_VERSION (or, in older files, LC_VERSION_MIN_MACOSX) holds it as a packed xxxx.yy.zz number.
"""
import struct
import sys
from pathlib import Path

MH_MAGIC_64 = 0xFEEDFACF
CPU_ARM64 = 0x0100000C
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1


def arm64_slice(data: bytes) -> bytes | None:
    """The arm64 part of a universal binary, or the file itself when it is a plain 64-bit Mach-O."""
    if len(data) < 32:
        return None
    if data[:4] == b"\xca\xfe\xba\xbe":
        count = struct.unpack_from(">I", data, 4)[0]
        for i in range(count):
            cpu, _sub, offset, size, _align = struct.unpack_from(">iiIII", data, 8 + 20 * i)
            if cpu == CPU_ARM64:
                return data[offset:offset + size]
        return None
    return data if struct.unpack_from("<I", data, 0)[0] == MH_MAGIC_64 else None


def minimum_macos(data: bytes) -> tuple[int, int, int] | None:
    data = arm64_slice(data)
    if data is None:
        return None
    ncmds = struct.unpack_from("<I", data, 16)[0]
    offset = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, offset)
        packed = None
        if cmd == LC_BUILD_VERSION:
            platform, packed = struct.unpack_from("<II", data, offset + 8)
            if platform != PLATFORM_MACOS:
                packed = None
        elif cmd == LC_VERSION_MIN_MACOSX:
            packed = struct.unpack_from("<I", data, offset + 8)[0]
        if packed is not None:
            return packed >> 16, (packed >> 8) & 0xFF, packed & 0xFF
        offset += size
    return None


def text(v: tuple[int, int, int]) -> str:
    return f"{v[0]}.{v[1]}" + (f".{v[2]}" if v[2] else "")


if __name__ == "__main__":
    found = {}
    for name in sys.argv[1:]:
        if not Path(name).is_file() or Path(name).stat().st_size < 32:
            continue
        v = minimum_macos(Path(name).read_bytes())
        if v:
            found[name] = v
            print(f"{text(v):8} {name}")
    if found:
        print(f"highest: {text(max(found.values()))}")
