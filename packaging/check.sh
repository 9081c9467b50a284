#!/usr/bin/env bash
# Checks the packages that packaging/build.sh made for one system, as a player's machine would take them:
#   linux-x64   the tarball's files; its install.sh for one user (into a fresh home) puts the menu entry and the
#               icons where a desktop looks and the uninstall keeps the player's data; the .deb passes lintian
#               without errors and, as root, installs with its dependencies, starts under the X display (DISPLAY)
#               and plays a move, and is removed again
#   win-x64     the zip holds gemfuse.exe with the game's icon, its version information and a per-monitor DPI-aware
#               manifest, and no debugger files; the installer is there
#   osx-*       the zip holds GemFuse.app with a valid Info.plist, its program, icon and content in place
# Needs tar, unzip, python3; on Linux desktop-file-validate (desktop-file-utils), appstreamcli, lintian; for Windows
# wrestool (icoutils).
#
#   packaging/check.sh RID OUT_DIR
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
if [[ $# -ne 2 ]]; then
    echo "usage: packaging/check.sh RID OUT_DIR" >&2
    exit 2
fi
rid="$1"
out="$(cd "$2" && pwd)"
version="$(dotnet msbuild "$repo/src/GemFuse/GemFuse.csproj" -getProperty:Version -nologo)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

failures=0
fail() {
    echo "check.sh: $rid: $*" >&2
    failures=$((failures + 1))
}
# A step's summary, when no check before it failed.
pass() {
    if [[ "$failures" -eq 0 ]]; then
        echo "check.sh: $rid: $*"
    fi
}

check_linux() {
    local name="gemfuse-$version-linux-x64" package file size
    tar -xzf "$out/$name.tar.gz" -C "$work"
    package="$work/$name"
    for file in gemfuse install.sh share/applications/gemfuse.desktop share/metainfo/org.gemfuse.GemFuse.metainfo.xml; do
        [[ -f "$package/$file" ]] || fail "the tarball has no $file"
    done
    desktop-file-validate "$package/share/applications/gemfuse.desktop" || fail "the desktop entry is not valid"
    appstreamcli validate --no-net --no-color "$package/share/metainfo/"*.metainfo.xml >/dev/null ||
        fail "the AppStream data is not valid: appstreamcli validate --no-net says why"

    # A fresh account: nothing under ~/.local yet, and a space in the home folder's name.
    local home="$work/fresh home" data
    mkdir -p "$home"
    data="$home/.local/share"
    env -u XDG_DATA_HOME HOME="$home" "$package/install.sh" >/dev/null || fail "install.sh failed"
    desktop-file-validate "$data/applications/gemfuse.desktop" || fail "the installed desktop entry is not valid"
    grep -qxF "Exec=\"$home/.local/opt/gemfuse/gemfuse\"" "$data/applications/gemfuse.desktop" ||
        fail "the installed desktop entry does not start the installed program"
    for size in 16 24 32 48 64 128 256; do
        [[ -f "$data/icons/hicolor/${size}x${size}/apps/gemfuse.png" ]] || fail "no ${size}x${size} icon in the user's hicolor theme"
    done
    "$home/.local/bin/gemfuse" --version >/dev/null || fail "the installed gemfuse command does not run"
    mkdir -p "$data/gemfuse" && echo progress >"$data/gemfuse/settings.db"
    env -u XDG_DATA_HOME HOME="$home" "$home/.local/opt/gemfuse/install.sh" --uninstall >/dev/null || fail "the uninstall failed"
    [[ -f "$data/gemfuse/settings.db" ]] || fail "the uninstall removed the player's data"
    rm -r "$data/gemfuse"
    if [[ -n "$(find "$home" -mindepth 1 \( -type f -o -type l \) -print -quit)" ]]; then
        fail "the uninstall left files behind: $(find "$home" \( -type f -o -type l \) | head -3 | tr '\n' ' ')"
    fi
    pass "tarball and its install.sh: entry and icons in place, uninstall keeps the player's data"

    local deb="$out/gemfuse_${version}_amd64.deb"
    lintian --fail-on error "$deb" 2>/dev/null || fail "lintian found errors in the .deb"
    if [[ "$(id -u)" -ne 0 ]]; then
        pass "lintian; the .deb's install needs root, so it is not tried"
        return
    fi
    # The .deb as a player installs it, its dependencies from the system's package sources (after any other apt run
    # on the machine has let go of its lock).
    apt-get install -y -qq -o DPkg::Lock::Timeout=120 --no-install-recommends "$deb" >/dev/null || {
        fail "apt-get could not install the .deb"
        return
    }
    for file in /usr/share/applications/gemfuse.desktop /usr/share/icons/hicolor/256x256/apps/gemfuse.png /usr/games/gemfuse; do
        [[ -e "$file" ]] || fail "the installed .deb has no $file"
    done
    mkdir -p "$work/deb-data"
    if /usr/games/gemfuse --data-dir "$work/deb-data" --size 360x640 --seed 5 --autoplay 1 >"$work/deb-run.txt" 2>&1 &&
        grep -q "Autoplay: 1 moves played on level 1" "$work/deb-data/gemfuse.log"; then
        pass "the installed .deb started under $DISPLAY and played a move"
    else
        fail "the installed .deb did not play: $(tail -n 3 "$work/deb-run.txt" "$work/deb-data/gemfuse.log" 2>/dev/null)"
    fi
    apt-get purge -y -qq -o DPkg::Lock::Timeout=120 gemfuse >/dev/null || fail "apt-get could not remove the .deb"
    [[ ! -e /usr/lib/gemfuse ]] || fail "removing the .deb left /usr/lib/gemfuse"
}

check_windows() {
    unzip -q "$out/gemfuse-$version-win-x64.zip" -d "$work"
    local exe="$work/GemFuse/gemfuse.exe" version_info
    [[ -f "$exe" ]] || { fail "the zip has no GemFuse/gemfuse.exe"; return; }
    wrestool -l --type=group_icon "$exe" | grep -q . || fail "gemfuse.exe has no icon"
    version_info="$(wrestool -x --raw --type=version "$exe" | strings -el)"
    grep -qx "GemFuse" <<<"$version_info" || fail "gemfuse.exe's version information does not name GemFuse"
    grep -qx "$version.0" <<<"$version_info" || fail "gemfuse.exe's file version is not $version.0"
    wrestool -x --raw --type=24 "$exe" | grep -q "PerMonitorV2" || fail "gemfuse.exe's manifest is not DPI-aware per monitor"
    if unzip -Z1 "$out/gemfuse-$version-win-x64.zip" | grep -iE 'mscordaccore|mscordbi|createdump|\.pdb$'; then
        fail "the zip holds debugger files"
    fi
    [[ -s "$out/gemfuse-$version-win-x64-setup.exe" ]] || fail "there is no installer"
    wrestool -l --type=group_icon "$out/gemfuse-$version-win-x64-setup.exe" | grep -q . || fail "the installer has no icon"
    pass "zip and installer: gemfuse.exe with icon, version $version and a DPI-aware manifest"
}

check_macos() {
    unzip -q "$out/gemfuse-$version-$rid.zip" -d "$work"
    if python3 - "$work/GemFuse.app" "$version" "$here/macos/info-plist.py" <<'PY'; then
import importlib.util, os, plistlib, sys
from pathlib import Path
app, version = Path(sys.argv[1]), sys.argv[2]
spec = importlib.util.spec_from_file_location("info_plist", sys.argv[3])
info_plist = importlib.util.module_from_spec(spec)
spec.loader.exec_module(info_plist)
with open(app / "Contents/Info.plist", "rb") as file:
    info = plistlib.load(file)
problems = []
for key in ("CFBundleIdentifier", "CFBundleExecutable", "CFBundleIconFile", "LSMinimumSystemVersion"):
    if not info.get(key):
        problems.append(f"Info.plist has no {key}")
if info.get("CFBundlePackageType") != "APPL":
    problems.append("Info.plist's package type is not APPL")
if info.get("CFBundleShortVersionString") != version:
    problems.append(f"Info.plist's version is {info.get('CFBundleShortVersionString')}, not {version}")
program = app / "Contents/MacOS" / info.get("CFBundleExecutable", "")
if not (program.is_file() and os.access(program, os.X_OK)):
    problems.append(f"{program.name} is not an executable file in Contents/MacOS")
if (app / "Contents/Resources" / info.get("CFBundleIconFile", "")).read_bytes()[:4] != b"icns":
    problems.append("the icon is not an .icns file")
if not (app / "Contents/Resources/content/scenes.json").is_file():
    problems.append("no content in Contents/Resources")
if info.get("LSMinimumSystemVersion") != info_plist.minimum_system_version(app):
    problems.append(f"LSMinimumSystemVersion {info.get('LSMinimumSystemVersion')} is not what the bundle's libraries need")
for problem in problems:
    print(f"check.sh: {problem}", file=sys.stderr)
sys.exit(1 if problems else 0)
PY
        pass "zip holds GemFuse.app with a valid Info.plist"
    else
        fail "GemFuse.app is not as macOS needs it"
    fi
}

case "$rid" in
    linux-x64) check_linux ;;
    win-x64) check_windows ;;
    osx-arm64 | osx-x64) check_macos ;;
    *)
        echo "check.sh: no package for $rid" >&2
        exit 2
        ;;
esac
if [[ "$failures" -ne 0 ]]; then
    echo "check.sh: $rid: $failures problems" >&2
    exit 1
fi
