"""The packages' metadata from the repository's one source of each fact.

    meta.py identity                          prints "VERSION APPID" from Directory.Build.props
    meta.py metainfo OUT                      AppStream file: packaging/linux/littlewheels.metainfo.xml.in, with the
                                              id and a release for every CHANGELOG.md section
    meta.py desktop OUT plain|fallback        .desktop file; "fallback" runs ~/.local/bin/littlewheels when the
                                              program is not on PATH (an install into ~/.local)
    meta.py debian-changelog OUT.gz DEBVERSION MAINTAINER
                                              Debian changelog (gzip, reproducible) from CHANGELOG.md

The version is the newest CHANGELOG.md section's, which must be the one in Directory.Build.props.
"""
import gzip
import re
import sys
import xml.etree.ElementTree as ET
from datetime import datetime, timezone
from pathlib import Path
from xml.sax.saxutils import escape

ROOT = Path(__file__).resolve().parents[2]


def identity() -> tuple[str, str]:
    props = ET.parse(ROOT / "Directory.Build.props").getroot()
    version = props.findtext("./PropertyGroup/Version")
    appid = props.findtext("./PropertyGroup/LwAppId")
    if not version or not appid:
        sys.exit("meta: Directory.Build.props has no Version or LwAppId")
    return version, appid


def releases() -> list[tuple[str, str, list[str]]]:
    """(version, date, changes) per CHANGELOG.md section, newest first; a change may run over several lines."""
    out: list[tuple[str, str, list[str]]] = []
    for line in (ROOT / "CHANGELOG.md").read_text().splitlines():
        if m := re.match(r"^## (\S+) \((\d{4}-\d{2}-\d{2})\)\s*$", line):
            out.append((m[1], m[2], []))
        elif out and line.startswith("- "):
            out[-1][2].append(line[2:].strip())
        elif out and line.startswith("  ") and out[-1][2]:
            out[-1][2][-1] += " " + line.strip()
    if not out:
        sys.exit("meta: CHANGELOG.md has no '## VERSION (YYYY-MM-DD)' section")
    version, _ = identity()
    if out[0][0] != version:
        sys.exit(f"meta: the newest CHANGELOG.md section is {out[0][0]}, but Directory.Build.props says {version}")
    return out


def metainfo(target: Path) -> None:
    _, appid = identity()
    parts = ["<releases>"]
    for version, date, changes in releases():
        parts.append(f'    <release version="{version}" date="{date}">')
        parts.append("      <description>")
        parts.append("        <ul>")
        parts += [f"          <li>{escape(c)}</li>" for c in changes]
        parts += ["        </ul>", "      </description>", "    </release>"]
    parts.append("  </releases>")
    text = (ROOT / "packaging/linux/littlewheels.metainfo.xml.in").read_text()
    target.write_text(text.replace("@APPID@", appid).replace("@RELEASES@", "\n".join(parts)))


# The desktop entry's own quoting: inside double quotes, $ " and \ are escaped, and the file's string escapes
# double every backslash again. The launcher then runs:
#   sh -c 'exec "$(command -v littlewheels || echo "$HOME/.local/bin/littlewheels")" "$@"' littlewheels
FALLBACK = r'sh -c "exec \\"\\$(command -v littlewheels || echo \\"\\$HOME/.local/bin/littlewheels\\")\\" \\"\\$@\\"" littlewheels'


def desktop(target: Path, mode: str) -> None:
    _, appid = identity()
    exec_line = {"plain": "littlewheels", "fallback": FALLBACK}[mode]
    text = (ROOT / "packaging/linux/littlewheels.desktop.in").read_text()
    target.write_text(text.replace("@APPID@", appid).replace("@EXEC@", exec_line))


def debian_changelog(target: Path, debversion: str, maintainer: str) -> None:
    entries = []
    for i, (version, date, changes) in enumerate(releases()):
        when = datetime.strptime(date, "%Y-%m-%d").replace(hour=12, tzinfo=timezone.utc)
        body = "\n".join("  * " + wrap(c, 76, "    ") for c in changes)
        entries.append(f"littlewheels ({debversion if i == 0 else version + '-1'}) unstable; urgency=medium\n\n{body}\n\n"
                       f" -- {maintainer}  {when.strftime('%a, %d %b %Y %H:%M:%S +0000')}\n")
    data = "\n".join(entries).encode()
    with open(target, "wb") as f, gzip.GzipFile(fileobj=f, mode="wb", compresslevel=9, mtime=0, filename="") as z:
        z.write(data)


def wrap(text: str, width: int, indent: str) -> str:
    lines, line = [], ""
    for word in text.split():
        if line and len(line) + 1 + len(word) > width:
            lines.append(line)
            line = word
        else:
            line = f"{line} {word}" if line else word
    lines.append(line)
    return ("\n" + indent).join(lines)


def main() -> None:
    cmd, args = sys.argv[1], sys.argv[2:]
    if cmd == "identity":
        version, appid = identity()
        releases()
        print(version, appid)
    elif cmd == "metainfo":
        metainfo(Path(args[0]))
    elif cmd == "desktop":
        desktop(Path(args[0]), args[1])
    elif cmd == "debian-changelog":
        debian_changelog(Path(args[0]), args[1], args[2])
    else:
        sys.exit(f"meta: unknown command {cmd}")


if __name__ == "__main__":
    main()
