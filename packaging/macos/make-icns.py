#!/usr/bin/env python3
"""Packs the hicolor PNG icons into an .icns file, the icon of the macOS app bundle.

Each entry holds a PNG as it is (macOS reads PNG entries since 10.7); the Retina (@2x) entries reuse the larger PNGs.

    make-icns.py ICONS/hicolor OUT.icns
"""
import struct
import sys
from pathlib import Path

# icns entry type -> the pixel size of the PNG it holds.
ENTRIES = {
    "icp4": 16, "icp5": 32, "icp6": 64, "ic07": 128, "ic08": 256,
    "ic11": 32, "ic12": 64, "ic13": 256,
}


def main(hicolor: Path, out: Path) -> None:
    body = b""
    for kind, size in ENTRIES.items():
        png = (hicolor / f"{size}x{size}" / "apps" / "gemfuse.png").read_bytes()
        body += kind.encode("ascii") + struct.pack(">I", 8 + len(png)) + png
    out.write_bytes(b"icns" + struct.pack(">I", 8 + len(body)) + body)


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit("usage: make-icns.py ICONS/hicolor OUT.icns")
    main(Path(sys.argv[1]), Path(sys.argv[2]))
