"""Third-party notices for a published build, from the licence data of the packages it ships.

    notices.py PUBLISH_DIR NOTICES_FILE [--debian-copyright FILE --prefix usr/lib/littlewheels --data usr/share/littlewheels]

The list of what ships is the build's own LittleWheels.deps.json (every NuGet package and the .NET runtime pack);
each package's licence comes from its copy in the NuGet cache: the nuspec's licence expression or licence file,
its copyright line, and any licence or notices file the package carries. Nothing is fetched.
"""
import json
import os
import re
import sys
import xml.etree.ElementTree as ET
from pathlib import Path

ROOT = Path(__file__).resolve().parents[2]
CACHE = Path(os.environ.get("NUGET_PACKAGES") or Path.home() / ".nuget" / "packages")
LICENCE_NAMES = ("LICENSE", "LICENSE.txt", "LICENSE.TXT", "LICENSE.md", "license.txt", "License.txt")
NOTICE_NAMES = ("THIRD-PARTY-NOTICES.txt", "THIRD-PARTY-NOTICES.TXT", "ThirdPartyNotices.txt")

# The standard texts of the short licences that some packages name only by expression. Their copyright line
# is the package's own (nuspec), filled in where the text has <copyright holders>.
STANDARD = {
    "MIT": """Permission is hereby granted, free of charge, to any person obtaining a copy of this software and associated
documentation files (the "Software"), to deal in the Software without restriction, including without limitation
the rights to use, copy, modify, merge, publish, distribute, sublicense, and/or sell copies of the Software, and to
permit persons to whom the Software is furnished to do so, subject to the following conditions:

The above copyright notice and this permission notice shall be included in all copies or substantial portions of
the Software.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT NOT LIMITED TO
THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER LIABILITY, WHETHER IN AN ACTION OF
CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS
IN THE SOFTWARE.""",
    "Zlib": """This software is provided 'as-is', without any express or implied warranty. In no event will the authors be
held liable for any damages arising from the use of this software.

Permission is granted to anyone to use this software for any purpose, including commercial applications, and to
alter it and redistribute it freely, subject to the following restrictions:

1. The origin of this software must not be misrepresented; you must not claim that you wrote the original
   software. If you use this software in a product, an acknowledgment in the product documentation would be
   appreciated but is not required.
2. Altered source versions must be plainly marked as such, and must not be misrepresented as being the original
   software.
3. This notice may not be removed or altered from any source distribution.""",
    "MS-PL": """Microsoft Public License (Ms-PL)

This license governs use of the accompanying software. If you use the software, you accept this license. If you do
not accept the license, do not use the software.

1. Definitions
The terms "reproduce," "reproduction," "derivative works," and "distribution" have the same meaning here as under
U.S. copyright law.
A "contribution" is the original software, or any additions or changes to the software.
A "contributor" is any person that distributes its contribution under this license.
"Licensed patents" are a contributor's patent claims that read directly on its contribution.

2. Grant of Rights
(A) Copyright Grant- Subject to the terms of this license, including the license conditions and limitations in
section 3, each contributor grants you a non-exclusive, worldwide, royalty-free copyright license to reproduce its
contribution, prepare derivative works of its contribution, and distribute its contribution or any derivative works
that you create.
(B) Patent Grant- Subject to the terms of this license, including the license conditions and limitations in
section 3, each contributor grants you a non-exclusive, worldwide, royalty-free license under its licensed patents
to make, have made, use, sell, offer for sale, import, and/or otherwise dispose of its contribution in the software
or derivative works of the contribution in the software.

3. Conditions and Limitations
(A) No Trademark License- This license does not grant you rights to use any contributors' name, logo, or
trademarks.
(B) If you bring a patent claim against any contributor over patents that you claim are infringed by the software,
your patent license from such contributor to the software ends automatically.
(C) If you distribute any portion of the software, you must retain all copyright, patent, trademark, and
attribution notices that are present in the software.
(D) If you distribute any portion of the software in source code form, you may do so only under this license by
including a complete copy of this license with your distribution. If you distribute any portion of the software in
compiled or object code form, you may only do so under a license that complies with this license.
(E) The software is licensed "as-is." You bear the risk of using it. The contributors give no express warranties,
guarantees or conditions. You may have additional consumer rights under your local laws which this license cannot
change. To the extent permitted under your local laws, the contributors exclude the implied warranties of
merchantability, fitness for a particular purpose and non-infringement.""",
}


class Package:
    def __init__(self, name: str, version: str):
        self.name, self.version = name, version
        self.dir = CACHE / name.lower() / version
        nuspec = next(self.dir.glob("*.nuspec"), None)
        if nuspec is None:
            sys.exit(f"notices: {name} {version} is not in the NuGet cache ({self.dir}): restore first")
        meta = ET.parse(nuspec).getroot().find("{*}metadata")

        def field(tag: str) -> str:
            e = meta.find("{*}" + tag)
            return (e.text or "").strip() if e is not None else ""

        self.authors, self.copyright, self.url = field("authors"), field("copyright"), field("projectUrl")
        lic = meta.find("{*}license")
        self.expression = lic.text.strip() if lic is not None and lic.get("type") == "expression" else ""
        named_file = lic.text.strip() if lic is not None and lic.get("type") == "file" else ""
        self.licence_text = ""
        for candidate in ([named_file] if named_file else []) + list(LICENCE_NAMES):
            f = self.dir / candidate
            if f.is_file():
                self.licence_text = f.read_text(errors="replace").strip()
                break
        if not self.expression and not self.licence_text:
            sys.exit(f"notices: {name} {version} states no licence (no expression, no licence file)")
        if not self.expression:
            self.expression = guess_expression(self.licence_text)
        if not self.licence_text:
            if self.expression not in STANDARD:
                sys.exit(f"notices: {name} {version} names '{self.expression}' without its text")
            holder = self.copyright or f"Copyright (c) {self.authors}"
            self.licence_text = holder + "\n\n" + STANDARD[self.expression]
        self.notices = ""
        for candidate in NOTICE_NAMES:
            f = self.dir / candidate
            if f.is_file():
                self.notices = f.read_text(errors="replace").strip()
                break


def guess_expression(text: str) -> str:
    head = text[:400]
    if "Permission is hereby granted, free of charge" in text:
        return "MIT"
    if "Apache License" in head and "Version 2.0" in head:
        return "Apache-2.0"
    sys.exit("notices: a licence file whose licence is not recognised:\n" + head)


def shipped(publish: Path) -> list[Package]:
    deps = json.loads((publish / "LittleWheels.deps.json").read_text())
    out = []
    for key, lib in deps["libraries"].items():
        if lib["type"] not in ("package", "runtimepack"):
            continue
        name, version = key.split("/")
        out.append(Package(name.removeprefix("runtimepack."), version))
    return sorted(out, key=lambda p: p.name.lower())


def notices(packages: list[Package]) -> str:
    parts = [
        "Little Wheels ships the following third-party software. Each entry gives the package, its version, its",
        "licence as the package states it, and the licence text and notices that come with it.",
        "",
        "The game's own code, art, sounds and voice: see LICENSE. The font Comfortaa: the SIL Open Font License 1.1,",
        "assets/Fonts/OFL.txt.",
        "",
    ]
    parts += [f"  {p.name} {p.version}: {p.expression}" for p in packages]
    for p in packages:
        parts += ["", "=" * 100, f"{p.name} {p.version}", f"Licence: {p.expression}"]
        if p.url:
            parts.append(f"Project: {p.url}")
        if p.copyright:
            parts.append(p.copyright)
        parts += ["-" * 100, p.licence_text]
        if p.notices:
            parts += ["-" * 100, f"Third-party notices that {p.name} carries:", "", p.notices]
    return "\n".join(parts) + "\n"


def dep5_text(text: str) -> str:
    """A licence text as a DEP-5 continuation: every line indented, empty lines as ' .'."""
    return "\n".join(" " + line.rstrip() if line.strip() else " ." for line in text.strip().splitlines())


def debian_copyright(packages: list[Package], prefix: str, publish: Path, data: str) -> str:
    ofl = (ROOT / "assets/Fonts/OFL.txt").read_text()
    ofl_copyright = ofl.splitlines()[0].strip()
    game = (ROOT / "LICENSE").read_text()
    game_copyright = next(line for line in game.splitlines() if line.startswith("Copyright"))
    out = [
        "Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/",
        "Upstream-Name: littlewheels",
        "Comment: The .NET runtime and libraries below are shipped inside the package; their full notices are in",
        " /usr/share/doc/littlewheels/THIRD-PARTY-NOTICES.",
        "",
        "Files: *",
        f"Copyright: {game_copyright.removeprefix('Copyright ').removeprefix('(c) ')}",
        "License: MIT",
        "",
        f"Files: {data}/Fonts/*",
        f"Copyright: {ofl_copyright.removeprefix('Copyright ')}",
        "License: OFL-1.1",
    ]
    texts: dict[str, str] = {"MIT": STANDARD["MIT"], "OFL-1.1": ofl}
    for p in packages:
        out += ["", f"Files: {' '.join(files_of(p, prefix, publish))}"]
        holder = p.copyright or f"{p.authors}"
        out.append(f"Copyright: {holder.removeprefix('Copyright ').removeprefix('© ')}")
        short = p.expression
        if short != "MIT" and short not in texts:
            texts[short] = p.licence_text
        out.append(f"License: {short}")
        out.append(f"Comment: {p.name} {p.version}" + (f", {p.url}" if p.url else ""))
    for short, text in texts.items():
        out += ["", f"License: {short}"]
        if short == "Apache-2.0":
            out.append(" On Debian systems the full text is in /usr/share/common-licenses/Apache-2.0.")
        else:
            out.append(dep5_text(text))
    return "\n".join(out) + "\n"


def files_of(p: Package, prefix: str, publish: Path) -> list[str]:
    """The installed files that came from one package, as DEP-5 globs (file names of its runtime assets)."""
    names: set[str] = set()
    for sub in ("lib", "runtimes"):
        base = p.dir / sub
        if base.is_dir():
            for f in base.rglob("*"):
                if f.suffix in (".dll", ".so", ".dylib") and (publish / f.name).is_file():
                    names.add(f.name)
    if p.name.startswith("Microsoft.NETCore.App.Runtime"):
        return [f"{prefix}/System.*", f"{prefix}/Microsoft.*", f"{prefix}/lib*.so", f"{prefix}/netstandard.dll",
                f"{prefix}/mscorlib.dll", f"{prefix}/WindowsBase.dll", f"{prefix}/createdump"]
    return sorted(f"{prefix}/{n}" for n in names) or [f"{prefix}/{p.name}.dll"]


def main() -> None:
    args = sys.argv[1:]
    debian, prefix, data = None, "usr/lib/littlewheels", None
    if "--debian-copyright" in args:
        i = args.index("--debian-copyright")
        debian = Path(args[i + 1])
        del args[i:i + 2]
    if "--prefix" in args:
        i = args.index("--prefix")
        prefix = args[i + 1]
        del args[i:i + 2]
    if "--data" in args:
        i = args.index("--data")
        data = args[i + 1]
        del args[i:i + 2]
    publish, target = Path(args[0]), Path(args[1])
    packages = shipped(publish)
    target.write_text(notices(packages))
    if debian:
        debian.write_text(debian_copyright(packages, prefix, publish, data or prefix + "/assets"))
    print(f"   notices: {len(packages)} packages ({', '.join(sorted({p.expression for p in packages}))})")


if __name__ == "__main__":
    main()
