"""Checks the Windows and macOS packages, which cannot run on this Linux machine: check.py RID OUT VERSION.

Windows: a GUI-subsystem executable carrying the game's icon, the native libraries present, no native .pdb.
macOS: an .app bundle whose Info.plist names an arm64 executable that is code-signed (ad hoc), with its icon,
and arm64 native libraries.
"""
import plistlib
import struct
import sys
import tempfile
import zipfile
from pathlib import Path

sys.path.insert(0, str(Path(__file__).parent))
import macho as machofile  # noqa: E402
import winres  # noqa: E402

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
    for doc in ("LICENSE.txt", "THIRD-PARTY-NOTICES.txt"):
        need(f"LittleWheels/{doc}" in names, f"{doc} is missing")
    # The version resource and the manifest, read back from the executable.
    with tempfile.NamedTemporaryFile(suffix=".exe") as f:
        f.write(exe)
        f.flush()
        strings, manifest, icon = winres.read(Path(f.name))
    want = {"CompanyName": "The Little Wheels developers", "FileDescription": "Little Wheels", "ProductName": "Little Wheels",
            "OriginalFilename": "LittleWheels.exe", "FileVersion": version, "ProductVersion": version}
    for key, value in want.items():
        need(strings.get(key) == value, f"version resource {key} is {strings.get(key)!r}, not {value!r}")
    need(strings.get("LegalCopyright", "").startswith("Copyright"), "the version resource has no copyright")
    need(icon, "LittleWheels.exe has no icon group")
    need("PerMonitorV2" in manifest and "true/pm" in manifest, "the manifest declares no per-monitor DPI awareness")
    need('name="Example.LittleWheels"' in manifest, "the manifest's identity is not the game's")
    native_pdbs = [n for n in names if n.endswith(".pdb") and not Path(n).name.startswith("LittleWheels")]
    need(not native_pdbs, f"native debug symbols shipped: {native_pdbs}")
    print(f"   win-x64: GUI executable with icon, {len(names)} files, no native .pdb; version resource: "
          + ", ".join(f"{k}={strings.get(k)}" for k in ("CompanyName", "FileDescription", "ProductName", "OriginalFilename", "LegalCopyright"))
          + "; manifest: PerMonitorV2")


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
        # The bundle may not claim a lower macOS than any of its natives needs.
        stated = tuple(int(p) for p in info.get("LSMinimumSystemVersion", "0").split("."))
        needed = {n: v for n in names if n.startswith(prefix + "MacOS/")
                  if (v := machofile.minimum_macos(z.read(n)) if not n.endswith("/") else None)}
        highest = max(needed.values())
        need(stated + (0,) * (3 - len(stated)) >= highest,
             f"Info.plist says macOS {info.get('LSMinimumSystemVersion')}, but "
             + ", ".join(f"{Path(n).name} needs {machofile.text(v)}" for n, v in needed.items() if v > stated + (0,) * (3 - len(stated))))
        icns = z.read(prefix + "Resources/" + info["CFBundleIconFile"])
        need(b"ic10" in icns, "the .icns has no 1024 px icon (ic10)")
        for doc in ("LICENSE", "THIRD-PARTY-NOTICES", "settings.json"):
            need(prefix + "Resources/" + doc in names, f"Resources/{doc} is missing")
        icon = prefix + "Resources/" + info["CFBundleIconFile"]
        need(icon in names and z.read(icon)[:4] == b"icns", f"the bundle's icon {icon} is missing or not an icns file")
        need(prefix + "Resources/assets/Icon/LittleWheels-256.png" in names, "the assets are not in Contents/Resources")
        need(not [n for n in names if n.startswith(prefix + "MacOS/assets/")], "assets stand in Contents/MacOS")
    need(info.get("CFBundleIdentifier") == "example.littlewheels.LittleWheels", "wrong bundle identifier")
    need(info.get("CFBundleShortVersionString") == version, "the bundle's version is not the package's")
    print(f"   osx-arm64: Little Wheels.app, arm64, signed executable, icon with 1024 px, {len(names)} files, "
          f"macOS {info.get('LSMinimumSystemVersion')} or later (highest native: {machofile.text(highest)})")


{"win-x64": windows, "osx-arm64": macos}[rid]()
if problems:
    for p in problems:
        print(f"   {rid}: {p}", file=sys.stderr)
    sys.exit(1)
