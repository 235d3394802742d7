"""The Windows executable's resources: written as a .res file for the compiler, and read back from a PE file.

    winres.py write OUT.res ICON.ico MANIFEST VERSION ORIGINAL_FILENAME "COMPANY" "PRODUCT" "DESCRIPTION" "COPYRIGHT"
    winres.py read FILE.exe          prints the version strings and the manifest

The compiler's own version resource names the .dll as the original file and cannot carry a manifest beside an
icon, so the three (icon, version, manifest) go in one .res of our own; the SDK copies it onto LittleWheels.exe.
"""
import struct
import sys
from pathlib import Path

RT_ICON, RT_GROUP_ICON, RT_VERSION, RT_MANIFEST = 3, 14, 16, 24
LANG_EN_US = 0x0409


def _pad4(b: bytes) -> bytes:
    return b + b"\0" * (-len(b) % 4)


def _entry(kind: int, name: int, data: bytes, lang: int, flags: int = 0x1030) -> bytes:
    # Ordinal type and name (0xFFFF then the number), then the fixed tail of the header.
    header = struct.pack("<HHHH", 0xFFFF, kind, 0xFFFF, name) + struct.pack("<IHHII", 0, flags, lang, 0, 0)
    return _pad4(struct.pack("<II", len(data), 8 + len(header)) + header + data)


def _wstr(s: str) -> bytes:
    return (s + "\0").encode("utf-16-le")


def _node(key: str, value: bytes, children: bytes, kind: int, value_len: int) -> bytes:
    head = _pad4(struct.pack("<HHH", 0, value_len, kind) + _wstr(key))
    body = _pad4(head + value) + children
    return struct.pack("<H", len(body)) + body[2:]


def _version_info(version: str, strings: dict[str, str]) -> bytes:
    parts = [int(p) for p in (version.split("-")[0].split("+")[0].split(".") + ["0"] * 4)[:4]]
    ms, ls = parts[0] << 16 | parts[1], parts[2] << 16 | parts[3]
    fixed = struct.pack("<13I", 0xFEEF04BD, 0x00010000, ms, ls, ms, ls, 0x3F, 0, 0x4, 0x1, 0, 0, 0)
    table = b"".join(_pad4(_node(k, _wstr(v), b"", 1, len(v) + 1)) for k, v in strings.items())
    string_table = _node("040904b0", b"", table, 1, 0)
    string_info = _node("StringFileInfo", b"", string_table, 1, 0)
    var = _node("Translation", struct.pack("<HH", LANG_EN_US, 0x04B0), b"", 0, 4)
    var_info = _node("VarFileInfo", b"", var, 1, 0)
    return _node("VS_VERSION_INFO", fixed, _pad4(string_info) + var_info, 0, len(fixed))


def write(out: Path, ico: Path, manifest: Path, version: str, original: str, company: str, product: str,
          description: str, copyright_line: str) -> None:
    data = ico.read_bytes()
    _, kind, count = struct.unpack_from("<HHH", data, 0)
    assert kind == 1, "not an .ico file"
    res = _pad4(struct.pack("<II", 0, 32) + struct.pack("<HHHH", 0xFFFF, 0, 0xFFFF, 0) + b"\0" * 16)
    group = struct.pack("<HHH", 0, 1, count)
    for i in range(count):
        w, h, colours, _r, planes, bits, size, offset = struct.unpack_from("<BBBBHHII", data, 6 + 16 * i)
        res += _entry(RT_ICON, i + 1, data[offset:offset + size], LANG_EN_US)
        group += struct.pack("<BBBBHHIH", w, h, colours, 0, planes, bits, size, i + 1)
    res += _entry(RT_GROUP_ICON, 32512, group, LANG_EN_US)
    strings = {
        "CompanyName": company,
        "FileDescription": description,
        "FileVersion": version,
        "InternalName": Path(original).stem,
        "LegalCopyright": copyright_line,
        "OriginalFilename": original,
        "ProductName": product,
        "ProductVersion": version,
    }
    res += _entry(RT_VERSION, 1, _version_info(version, strings), LANG_EN_US)
    four = ".".join((version.split("-")[0].split("+")[0].split(".") + ["0"] * 4)[:4])
    res += _entry(RT_MANIFEST, 1, manifest.read_text().replace("@VERSION4@", four).encode(), LANG_EN_US)
    out.parent.mkdir(parents=True, exist_ok=True)
    out.write_bytes(res)


def resources(pe: bytes) -> dict[tuple[int, int], bytes]:
    """Every resource of a PE file by (type, name) for ordinal types and names, the first language of each."""
    off = struct.unpack_from("<I", pe, 0x3C)[0]
    sections, opt_size = struct.unpack_from("<HxxxxxxxxxxxxH", pe, off + 6)
    opt = off + 24
    magic = struct.unpack_from("<H", pe, opt)[0]
    dirs = opt + (112 if magic == 0x20B else 96)
    rsrc_rva = struct.unpack_from("<I", pe, dirs + 8 * 2)[0]
    table = opt + opt_size
    base = None
    for i in range(sections):
        _name, vsize, va, rawsize, raw = struct.unpack_from("<8sIIII", pe, table + 40 * i)
        if va <= rsrc_rva < va + max(vsize, rawsize):
            base, delta = raw + (rsrc_rva - va), va - raw
    if base is None:
        return {}

    def directory(at: int) -> list[tuple[int, int]]:
        named, ids = struct.unpack_from("<HH", pe, base + at + 12)
        return [struct.unpack_from("<II", pe, base + at + 16 + 8 * i) for i in range(named + ids)]

    out = {}
    for kind, sub in directory(0):
        if kind & 0x80000000 or not sub & 0x80000000:
            continue
        for name, sub2 in directory(sub & 0x7FFFFFFF):
            if name & 0x80000000 or not sub2 & 0x80000000:
                continue
            langs = directory(sub2 & 0x7FFFFFFF)
            if not langs:
                continue
            rva, size = struct.unpack_from("<II", pe, base + langs[0][1])
            out[(kind, name)] = pe[rva - delta:rva - delta + size]
    return out


def version_strings(block: bytes) -> dict[str, str]:
    """The name and value pairs of a VS_VERSIONINFO block's string tables."""
    found: dict[str, str] = {}

    def walk(at: int, end: int, depth: int) -> None:
        while at + 6 <= end:
            length, value_len, kind = struct.unpack_from("<HHH", block, at)
            if length == 0:
                break
            key_end = at + 6
            while block[key_end:key_end + 2] != b"\0\0":
                key_end += 2
            key = block[at + 6:key_end].decode("utf-16-le")
            value_at = key_end + 2
            value_at += -value_at % 4
            if depth == 3 and kind == 1:
                found[key] = block[value_at:value_at + 2 * value_len].decode("utf-16-le").rstrip("\0")
            else:
                child = value_at + (value_len if kind == 0 else 2 * value_len)
                child += -child % 4
                if key in ("VS_VERSION_INFO", "StringFileInfo") or depth == 2:
                    walk(child, at + length, depth + 1)
            at += length
            at += -at % 4

    walk(0, len(block), 0)
    return found


def read(path: Path) -> tuple[dict[str, str], str, bool]:
    """The version strings, the manifest text, and whether an icon group is present."""
    res = resources(path.read_bytes())
    strings = version_strings(res[(RT_VERSION, 1)]) if (RT_VERSION, 1) in res else {}
    manifest = next((v.decode("utf-8", "replace") for (k, _n), v in res.items() if k == RT_MANIFEST), "")
    return strings, manifest, any(k == RT_GROUP_ICON for k, _n in res)


def main() -> None:
    if sys.argv[1] == "write":
        a = sys.argv[2:]
        write(Path(a[0]), Path(a[1]), Path(a[2]), *a[3:])
    else:
        strings, manifest, icon = read(Path(sys.argv[2]))
        for k, v in strings.items():
            print(f"{k}: {v}")
        print(f"icon group: {'yes' if icon else 'no'}")
        print(manifest.strip())


if __name__ == "__main__":
    main()
