#!/usr/bin/env python3
"""Prints the newest 'minimum macOS' that any of the given Mach-O files was built for (e.g. 15.0).

A bundle cannot start on a system older than its most demanding library, so Info.plist's
LSMinimumSystemVersion is taken from the files themselves, not guessed.
"""
import struct
import sys

LC_BUILD_VERSION = 0x32
LC_VERSION_MIN_MACOSX = 0x24


def minos(path):
    with open(path, "rb") as f:
        head = f.read(64 * 1024)
    if len(head) < 32 or struct.unpack("<I", head[:4])[0] != 0xFEEDFACF:
        return None
    ncmds = struct.unpack("<I", head[16:20])[0]
    off, found = 32, None
    for _ in range(ncmds):
        cmd, size = struct.unpack("<II", head[off:off + 8])
        if cmd == LC_BUILD_VERSION:
            found = struct.unpack("<I", head[off + 12:off + 16])[0]
        elif cmd == LC_VERSION_MIN_MACOSX:
            found = struct.unpack("<I", head[off + 8:off + 12])[0]
        off += size
    return found


versions = [v for v in (minos(p) for p in sys.argv[1:]) if v is not None]
if not versions:
    sys.exit("macho-minos: no Mach-O file among the arguments")
v = max(versions)
print(f"{v >> 16}.{(v >> 8) & 0xFF}")
