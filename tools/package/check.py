"""Checks the Windows and macOS packages, which cannot run on this Linux machine: check.py RID OUT VERSION.

Windows: a GUI-subsystem executable carrying the game's icon, the native libraries present, no native .pdb.
macOS: an .app bundle whose Info.plist names an arm64 executable that is code-signed (ad hoc), with its icon,
and arm64 native libraries.
"""
import plistlib
import struct
import sys
import zipfile
from pathlib import Path

rid, out, version = sys.argv[1], Path(sys.argv[2]), sys.argv[3]
problems: list[str] = []
icon_png = Path("assets/Icon/LittleWheels-256.png").read_bytes()


def need(condition: bool, what: str) -> None:
    if not condition:
        problems.append(what)


def windows() -> None:
    archive = out / f"LittleWheels-{version}-win-x64.zip"
    with zipfile.ZipFile(archive) as z:
        names = set(z.namelist())
        exe = z.read("LittleWheels/LittleWheels.exe")
    pe = struct.unpack_from("<I", exe, 0x3C)[0]
    need(exe[pe:pe + 4] == b"PE\0\0", "LittleWheels.exe is not a PE file")
    machine = struct.unpack_from("<H", exe, pe + 4)[0]
    need(machine == 0x8664, f"LittleWheels.exe is for machine {machine:#x}, not x64")
    subsystem = struct.unpack_from("<H", exe, pe + 24 + 68)[0]
    need(subsystem == 2, f"LittleWheels.exe has subsystem {subsystem}, not the GUI one (2): a console window would open")
    need(icon_png in exe, "LittleWheels.exe does not carry the game's icon")
    for lib in ("raylib.dll", "libSkiaSharp.dll", "assets/Icon/LittleWheels-256.png", "settings.json"):
        need(f"LittleWheels/{lib}" in names, f"{lib} is missing")
    need(not [n for n in names if "HarfBuzz" in n], "HarfBuzz is shipped though nothing loads it")
    native_pdbs = [n for n in names if n.endswith(".pdb") and not Path(n).name.startswith("LittleWheels")]
    need(not native_pdbs, f"native debug symbols shipped: {native_pdbs}")
    print(f"   win-x64: GUI executable with icon, {len(names)} files, no native .pdb")


MH_MAGIC_64 = 0xFEEDFACF
CPU_ARM64 = 0x0100000C
LC_CODE_SIGNATURE = 0x1D


def macho(data: bytes, what: str, signed: bool) -> None:
    if data[:4] == b"\xca\xfe\xba\xbe":  # universal binary: look at its arm64 slice
        count = struct.unpack_from(">I", data, 4)[0]
        slices = [struct.unpack_from(">iiIII", data, 8 + 20 * i) for i in range(count)]
        arm = [s for s in slices if s[0] == CPU_ARM64]
        if not arm:
            problems.append(f"{what} is a universal binary without arm64")
            return
        data = data[arm[0][2]:arm[0][2] + arm[0][3]]
    magic, cpu, _sub, _kind, ncmds = struct.unpack_from("<IiiII", data, 0)
    if magic != MH_MAGIC_64:
        problems.append(f"{what} is not a 64-bit Mach-O file")
        return
    need(cpu == CPU_ARM64, f"{what} is not for arm64 (cpu {cpu:#x})")
    if signed:
        offset, commands = 32, set()
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<II", data, offset)
            commands.add(cmd)
            offset += size
        need(LC_CODE_SIGNATURE in commands, f"{what} has no code signature (macOS on arm64 refuses to run it)")


def macos() -> None:
    archive = out / f"LittleWheels-{version}-osx-arm64.zip"
    prefix = "Little Wheels.app/Contents/"
    with zipfile.ZipFile(archive) as z:
        names = set(z.namelist())
        info = plistlib.loads(z.read(prefix + "Info.plist"))
        exe_name = prefix + "MacOS/" + info["CFBundleExecutable"]
        need(exe_name in names, f"the bundle's executable {exe_name} is missing")
        exe = z.getinfo(exe_name)
        need((exe.external_attr >> 16) & 0o111 != 0, "the bundle's executable is not executable")
        macho(z.read(exe_name), info["CFBundleExecutable"], signed=True)
        need(not [n for n in names if "HarfBuzz" in n], "HarfBuzz is shipped though nothing loads it")
        for lib in ("libraylib.dylib", "libSkiaSharp.dylib"):
            path = prefix + "MacOS/" + lib
            if path in names:
                macho(z.read(path), lib, signed=False)
            else:
                problems.append(f"{lib} is missing")
        icon = prefix + "Resources/" + info["CFBundleIconFile"]
        need(icon in names and z.read(icon)[:4] == b"icns", f"the bundle's icon {icon} is missing or not an icns file")
        need(prefix + "MacOS/assets/Icon/LittleWheels-256.png" in names, "the assets are missing")
    need(info.get("CFBundleIdentifier") == "example.littlewheels.LittleWheels", "wrong bundle identifier")
    need(info.get("CFBundleShortVersionString") == version, "the bundle's version is not the package's")
    print(f"   osx-arm64: Little Wheels.app, arm64, signed executable, icon, {len(names)} files")


{"win-x64": windows, "osx-arm64": macos}[rid]()
if problems:
    for p in problems:
        print(f"   {rid}: {p}", file=sys.stderr)
    sys.exit(1)
