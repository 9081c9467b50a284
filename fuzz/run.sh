#!/usr/bin/env bash
# Fuzzes one content loader with libFuzzer through SharpFuzz.
#
#   fuzz/run.sh TARGET [SECONDS] [libFuzzer flag...]   fuzz for SECONDS (default 60) with the corpus
#   fuzz/run.sh TARGET minimize FILE                   shrink a finding, printed as FILE.min
#   fuzz/run.sh TARGET merge                           copy the inputs that add coverage into fuzz/corpus/TARGET
#
# TARGET is level, scenes, tuning or remote. Builds, the growing corpus and new findings live in
# $GEMFUSE_FUZZ_WORK (default /tmp/gemfuse-fuzz). Without GEMFUSE_FUZZ_JOBS one process fuzzes and stops at the
# first finding; GEMFUSE_FUZZ_JOBS=N runs N processes that go on past findings. Needs clang with libFuzzer
# (installed with apt-get when run as root) and installs the sharpfuzz tool into the work folder. The corpus and
# the crashers replay without any of this in fuzz/GemFuse.Fuzz.Tests.
set -euo pipefail

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
work=${GEMFUSE_FUZZ_WORK:-/tmp/gemfuse-fuzz}
jobs=${GEMFUSE_FUZZ_JOBS:-}
sharpfuzz_version=2.3.0

usage() {
    sed -n '2,12p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//' >&2
    exit 2
}

target=${1:-}
case "$target" in
    level | scenes | tuning | remote) ;;
    *) usage ;;
esac
mode=${2:-60}
shift $(($# < 2 ? $# : 2))
case "$mode" in
    minimize | merge) ;;
    *[!0-9]* | '') usage ;;
esac

find_clang() {
    for c in clang++ clang++-19 clang++-18 clang++-17 clang++-16 clang++-15 clang++-14; do
        if command -v "$c" >/dev/null; then
            echo "$c"
            return
        fi
    done
}

install_packages() {
    if [[ $(id -u) -ne 0 ]] || ! command -v apt-get >/dev/null; then
        echo "fuzz/run.sh: needs $*; install them (Debian: apt-get install $*)" >&2
        exit 1
    fi
    echo "fuzz/run.sh: installing $*" >&2
    apt-get install -y -qq "$@" >/dev/null
}

clang=$(find_clang)
if [[ -z "$clang" ]]; then
    install_packages clang
    clang=$(find_clang)
fi

mkdir -p "$work"
exec 9>"$work/build.lock"
flock 9

# libFuzzer's runtime ships apart from the compiler on Debian.
driver="$work/libfuzzer-dotnet"
if [[ ! -x "$driver" || "$here/driver/libfuzzer-dotnet.cc" -nt "$driver" ]]; then
    if ! "$clang" -fsanitize=fuzzer -O2 -Wall -Wextra "$here/driver/libfuzzer-dotnet.cc" -o "$driver" 2>/dev/null; then
        major=$("$clang" -dumpversion | cut -d. -f1)
        install_packages "libclang-rt-$major-dev"
        "$clang" -fsanitize=fuzzer -O2 -Wall -Wextra "$here/driver/libfuzzer-dotnet.cc" -o "$driver"
    fi
fi

sharpfuzz="$work/tools/sharpfuzz"
if [[ ! -x "$sharpfuzz" ]]; then
    dotnet tool install SharpFuzz.CommandLine --version "$sharpfuzz_version" --tool-path "$work/tools" >/dev/null
fi

dotnet publish "$here/GemFuse.Fuzz" -c Release --artifacts-path "$work/build" -o "$work/publish" --nologo -v quiet
# Instrument a fresh copy: publishing again must never hand sharpfuzz an assembly it has already rewritten.
app="$work/app-$target"
rm -rf "$app"
cp -r "$work/publish" "$app"
"$sharpfuzz" "$app/GemFuse.Game.dll" GemFuse.Game.Levels GemFuse.Game.Scenes GemFuse.Game.Services >/dev/null
flock -u 9

corpus="$work/corpus/$target"
findings="$work/findings/$target"
mkdir -p "$corpus" "$findings"
fuzzer=("$driver" "--target_path=$app/GemFuse.Fuzz" "--target_arg=$target" -timeout=1 -max_len=16384 -rss_limit_mb=4096)

case "$mode" in
    minimize)
        file=${1:?fuzz/run.sh $target minimize FILE}
        "${fuzzer[@]}" -minimize_crash=1 -max_total_time=60 -exact_artifact_path="$file.min" "$file" 2>&1 | tail -n 5
        echo "minimized: $file.min ($(wc -c <"$file.min") bytes)"
        ;;
    merge)
        "${fuzzer[@]}" -merge=1 "$here/corpus/$target" "$corpus" 2>&1 | grep -E 'MERGE-OUTER: [0-9]+ new files' || true
        ;;
    *)
        parallel=()
        if [[ -n "$jobs" ]]; then
            parallel=(-fork="$jobs" -ignore_crashes=1 -ignore_timeouts=1 -ignore_ooms=1)
        fi
        "${fuzzer[@]}" -dict="$here/json.dict" -max_total_time="$mode" -print_final_stats=1 \
            -artifact_prefix="$findings/" "${parallel[@]}" "$@" \
            "$corpus" "$here/corpus/$target" "$here/crashers/$target"
        ;;
esac
