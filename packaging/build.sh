#!/usr/bin/env bash
# Makes the player packages of one system from the folder that `dotnet publish src/GemFuse -c Release -r RID -o DIR`
# wrote, into OUT_DIR (default dist/):
#   linux-x64            gemfuse-VERSION-linux-x64.tar.gz: the game with share/ (menu entry, icons, AppStream data,
#                        copyright) and install.sh; and gemfuse_VERSION_amd64.deb made from the same files
#   win-x64              gemfuse-VERSION-win-x64.zip and gemfuse-VERSION-win-x64-setup.exe, a per-user installer
#   osx-arm64, osx-x64   gemfuse-VERSION-RID.zip, holding GemFuse.app
# VERSION is the program's (src/GemFuse/GemFuse.csproj), and packaging/changelog must have a release of it on top.
# Needs dotnet, python3, tar, zip and dpkg-dev; for linux-x64 also strip (binutils), for win-x64 makensis (nsis).
#
#   packaging/build.sh RID PUBLISH_DIR [OUT_DIR]
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(cd "$here/.." && pwd)"
app_id="org.gemfuse.GemFuse"

if [[ $# -lt 2 || $# -gt 3 ]]; then
    echo "usage: packaging/build.sh RID PUBLISH_DIR [OUT_DIR]" >&2
    exit 2
fi
rid="$1"
publish="$(cd "$2" && pwd)"
mkdir -p "${3:-$repo/dist}"
out="$(cd "${3:-$repo/dist}" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

version="$(dotnet msbuild "$repo/src/GemFuse/GemFuse.csproj" -getProperty:Version -nologo)"
release="$(dpkg-parsechangelog -l "$here/changelog" -S Version)"
if [[ "$release" != "$version" ]]; then
    echo "build.sh: the program is version $version but packaging/changelog's latest release is $release" >&2
    exit 1
fi
release_date="$(date -u -d "$(dpkg-parsechangelog -l "$here/changelog" -S Date)" +%F)"

# A copy of the published program with plain permissions: folders and programs 755, every other file 644.
copy_program() {
    local to="$1" program
    mkdir -p "$to"
    cp -R "$publish/." "$to/"
    find "$to" -type d -exec chmod 755 {} +
    find "$to" -type f -exec chmod 644 {} +
    for program in gemfuse gemfuse.exe; do
        [[ -f "$to/$program" ]] && chmod 755 "$to/$program"
    done
    return 0
}

# What a Linux desktop reads besides the program, laid out as under /usr/share.
make_share() {
    local share="$1"
    mkdir -p "$share/applications" "$share/icons" "$share/metainfo" "$share/doc/gemfuse"
    cp "$here/gemfuse.desktop" "$share/applications/"
    cp -R "$here/icons/hicolor" "$share/icons/"
    sed -e "s/@ID@/$app_id/" -e "s/@VERSION@/$version/" -e "s/@DATE@/$release_date/" \
        "$here/linux/gemfuse.metainfo.xml" >"$share/metainfo/$app_id.metainfo.xml"
    cp "$here/copyright" "$share/doc/gemfuse/copyright"
    find "$share" -type d -exec chmod 755 {} +
    find "$share" -type f -exec chmod 644 {} +
}

build_linux() {
    # The program once, for the tarball and the .deb alike; the libraries without their symbol tables, which only a
    # debugger reads (the program itself comes stripped).
    local program="$work/program"
    copy_program "$program"
    strip --strip-unneeded "$program"/*.so
    make_share "$work/share"

    local name="gemfuse-$version-linux-x64"
    mkdir -p "$work/$name"
    cp -R "$program/." "$work/share" "$work/$name/"
    install -m 755 "$here/linux/install.sh" "$work/$name/install.sh"
    tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
    echo "build.sh: $out/$name.tar.gz"

    # The .deb: the program in /usr/lib/gemfuse, started as /usr/games/gemfuse, and share/ as /usr/share.
    local root="$work/deb"
    mkdir -p "$root/DEBIAN" "$root/usr/lib/gemfuse" "$root/usr/games"
    cp -R "$program/." "$root/usr/lib/gemfuse/"
    cp -R "$work/share" "$root/usr/"
    ln -s ../lib/gemfuse/gemfuse "$root/usr/games/gemfuse"
    gzip -9n <"$here/changelog" >"$root/usr/share/doc/gemfuse/changelog.gz"
    chmod 644 "$root/usr/share/doc/gemfuse/changelog.gz"

    # The libraries the program links, found by dpkg-shlibdeps (which would warn that the bundled SQLite takes libm's
    # functions from the program); and those raylib opens while it runs, which no tool can see: X11 with the
    # extensions GLFW asks for, OpenGL (libgl1 brings Mesa's drivers) and ALSA for sound.
    mkdir -p "$work/shlibs/debian"
    printf 'Source: gemfuse\n\nPackage: gemfuse\nArchitecture: amd64\n' >"$work/shlibs/debian/control"
    local binaries=() path linked
    while IFS= read -r -d '' path; do
        binaries+=("-e$path")
    done < <(find "$root/usr/lib/gemfuse" -type f \( -name gemfuse -o -name '*.so' \) -print0)
    linked="$(cd "$work/shlibs" && dpkg-shlibdeps -O --warnings=2 "${binaries[@]}")"
    # raylib loads X11, GL and ALSA at run time, and the .NET runtime loads ICU for its culture data, so neither shows in
    # the linked libraries.
    local depends="${linked#shlibs:Depends=}, libgl1, libx11-6, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libasound2"
    depends+=", libicu76 | libicu74 | libicu72 | libicu71 | libicu70 | libicu67"
    sed -e "s/@VERSION@/$version/" -e "s/@MAINTAINER@/$(dpkg-parsechangelog -l "$here/changelog" -S Maintainer)/" \
        -e "s/@SIZE@/$(du -sk "$root/usr" | cut -f1)/" -e "s/@DEPENDS@/$depends/" \
        "$here/linux/control" >"$root/DEBIAN/control"
    (cd "$root" && find usr -type f -exec md5sum {} + | sort -k2) >"$root/DEBIAN/md5sums"
    chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
    dpkg-deb --root-owner-group -Zxz --build "$root" "$out/gemfuse_${version}_amd64.deb" >/dev/null
    echo "build.sh: $out/gemfuse_${version}_amd64.deb"
}

build_windows() {
    local name="gemfuse-$version-win-x64"
    local package="$work/GemFuse"
    copy_program "$package"
    cp "$here/copyright" "$package/copyright.txt"
    rm -f "$out/$name.zip"
    (cd "$work" && zip -qr -X "$out/$name.zip" GemFuse)
    echo "build.sh: $out/$name.zip"

    # The uninstaller's list: each file, then each folder deepest first, so that a folder goes once it is empty.
    local list="$work/files.nsh" path
    (cd "$package" && find . -type f | sort) | while IFS= read -r path; do
        printf 'Delete "$INSTDIR\\%s"\n' "${path#./}" | tr / '\\'
    done >"$list"
    (cd "$package" && find . -mindepth 1 -type d | sort -r) | while IFS= read -r path; do
        printf 'RMDir "$INSTDIR\\%s"\n' "${path#./}" | tr / '\\'
    done >>"$list"
    makensis -V2 -DVERSION="$version" -DPACKAGE="$package" -DFILES="$list" -DICON="$here/icons/gemfuse.ico" \
        -DSIZE_KB="$(du -sk "$package" | cut -f1)" -DOUTFILE="$out/$name-setup.exe" "$here/windows/installer.nsi"
    echo "build.sh: $out/$name-setup.exe"
}

# GemFuse.app: the program and its libraries in Contents/MacOS, the content and the icon in Contents/Resources.
build_macos() {
    local name="gemfuse-$version-$rid"
    local app="$work/GemFuse.app"
    copy_program "$app/Contents/MacOS"
    mkdir -p "$app/Contents/Resources"
    mv "$app/Contents/MacOS/content" "$app/Contents/Resources/content"
    # macOS shows the bundle's icon; a window there has none of its own.
    rm -f "$app/Contents/MacOS/gemfuse.png"
    install -m 644 "$here/icons/gemfuse.icns" "$app/Contents/Resources/gemfuse.icns"
    install -m 644 "$here/copyright" "$app/Contents/Resources/copyright.txt"
    python3 "$here/macos/info-plist.py" "$app" "$version" "$app_id"
    chmod 644 "$app/Contents/Info.plist"
    # zip keeps the permissions (the program's execute bit) and the links, which macOS's Archive Utility restores.
    rm -f "$out/$name.zip"
    (cd "$work" && zip -qr -y -X "$out/$name.zip" GemFuse.app)
    echo "build.sh: $out/$name.zip"
}

case "$rid" in
    linux-x64) build_linux ;;
    win-x64) build_windows ;;
    osx-arm64 | osx-x64) build_macos ;;
    *)
        echo "build.sh: no package for $rid (linux-x64, win-x64, osx-arm64, osx-x64)" >&2
        exit 2
        ;;
esac
