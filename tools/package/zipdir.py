"""Zips one folder (keeping file modes, so macOS executables stay executable): zipdir.py BASE NAME ARCHIVE."""
import os
import sys
import zipfile

base, name, archive = sys.argv[1], sys.argv[2], sys.argv[3]
with zipfile.ZipFile(archive, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
    for folder, dirs, files in os.walk(os.path.join(base, name)):
        dirs.sort()
        for f in sorted(files):
            path = os.path.join(folder, f)
            z.write(path, os.path.relpath(path, base))
