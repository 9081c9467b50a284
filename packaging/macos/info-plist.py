#!/usr/bin/env python3
"""Writes the Info.plist of a macOS app bundle.

The minimum system version is the highest that a Mach-O file in the bundle declares: macOS refuses to load a library
built for a newer system than its own, so the bundle runs no earlier than its most demanding file allows.

    info-plist.py GemFuse.app VERSION BUNDLE_ID
"""
import plistlib
import struct
import sys
from pathlib import Path

MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1


def minimum_versions(data: bytes) -> list[tuple[int, int, int]]:
    """The macOS versions the Mach-O file (each slice of a universal one) declares as its minimum."""
    if len(data) < 8:
        return []
    if struct.unpack(">I", data[:4])[0] == FAT_MAGIC:
        count = struct.unpack(">I", data[4:8])[0]
        versions = []
        for i in range(count):
            offset, size = struct.unpack(">II", data[8 + 20 * i + 8 : 8 + 20 * i + 16])
            versions += minimum_versions(data[offset : offset + size])
        return versions
    if struct.unpack("<I", data[:4])[0] != MH_MAGIC_64:
        return []
    count = struct.unpack("<I", data[16:20])[0]
    offset = 32
    versions = []
    for _ in range(count):
        command, size = struct.unpack("<II", data[offset : offset + 8])
        if command == LC_BUILD_VERSION:
            platform, minos = struct.unpack("<II", data[offset + 8 : offset + 16])
            if platform == PLATFORM_MACOS:
                versions.append(unpack_version(minos))
        elif command == LC_VERSION_MIN_MACOSX:
            versions.append(unpack_version(struct.unpack("<I", data[offset + 8 : offset + 12])[0]))
        offset += size
    return versions


def unpack_version(packed: int) -> tuple[int, int, int]:
    return packed >> 16, (packed >> 8) & 0xFF, packed & 0xFF


def minimum_system_version(bundle: Path) -> str:
    versions = [v for path in bundle.rglob("*") if path.is_file() for v in minimum_versions(path.read_bytes())]
    if not versions:
        sys.exit(f"info-plist.py: no Mach-O file in {bundle}")
    major, minor, patch = max(versions)
    return f"{major}.{minor}.{patch}" if patch else f"{major}.{minor}"


def main(bundle: Path, version: str, bundle_id: str) -> None:
    info = {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "GemFuse",
        "CFBundleExecutable": "gemfuse",
        "CFBundleIconFile": "gemfuse.icns",
        "CFBundleIdentifier": bundle_id,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": "GemFuse",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        "LSMinimumSystemVersion": minimum_system_version(bundle),
        "NSHighResolutionCapable": True,
        "NSHumanReadableCopyright": "Copyright © 2026-2027 The GemFuse developers",
    }
    with open(bundle / "Contents" / "Info.plist", "wb") as file:
        plistlib.dump(info, file)


if __name__ == "__main__":
    if len(sys.argv) != 4:
        sys.exit("usage: info-plist.py GemFuse.app VERSION BUNDLE_ID")
    main(Path(sys.argv[1]), sys.argv[2], sys.argv[3])
