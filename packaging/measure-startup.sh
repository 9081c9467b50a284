#!/usr/bin/env bash
# Measures the linux-x64 package built three ways (plain, ReadyToRun, Native AOT) side by side on this machine: the
# medians of N starts (default 10) from the process start to the first frame on screen and to a level that takes
# input (one start after the other), the resident memory 30 s after the start (the N starts of a build running side
# by side), and the package's size. Each start gets a fresh data folder.
# Needs an X display (DISPLAY, for example an Xvfb server) and python3; prints a Markdown table.
#
#   DISPLAY=:99 packaging/measure-startup.sh [STARTS]
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
starts="${1:-10}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

for kind in plain r2r aot; do
    dotnet publish "$repo/src/GemFuse" -c Release -r linux-x64 -p:GemFuseCompile="$kind" -o "$work/$kind" -nologo -v quiet >&2
done

# One start: the first frame as the program measured it from its own process start, and the moment the level took
# input (the autoplay of no moves logs it, then closes the game) from just before the start.
start_once() {
    local program="$1" data="$work/data-$RANDOM$RANDOM" t0
    t0="$(date +%s.%N)"
    "$program" --data-dir "$data" --autoplay 0 >/dev/null 2>&1
    python3 - "$data/gemfuse.log" "$t0" <<'PY'
import datetime, re, sys
log, t0 = open(sys.argv[1]).read(), float(sys.argv[2])
first = float(re.search(r"First frame on screen ([0-9.]+) s", log).group(1))
stamp = re.search(r"^(\S+) INFO Autoplay: ", log, re.M).group(1)
stamp = re.sub(r"(\.\d{6})\d*", r"\1", stamp)
ready = datetime.datetime.fromisoformat(stamp).timestamp() - t0
print(f"{first:.3f} {ready:.3f}")
PY
}

# Resident memory 30 s after the start, the game left running on its level: all the starts of one build at once.
memory_all() {
    local program="$1" pids=() pid
    for i in $(seq "$starts"); do
        "$program" --data-dir "$work/mem-$i" >/dev/null 2>&1 &
        pids+=("$!")
    done
    sleep 30
    for i in "${!pids[@]}"; do
        if [[ -r "/proc/${pids[$i]}/status" ]]; then
            awk '/^VmRSS/ {print $2}' "/proc/${pids[$i]}/status"
        else
            echo "measure-startup: start $((i + 1)) ended before 30 s:" >&2
            tail -n 3 "$work/mem-$((i + 1))/gemfuse.log" >&2 || true
        fi
    done
    kill "${pids[@]}" 2>/dev/null || true
    wait "${pids[@]}" 2>/dev/null || true
    rm -rf "$work"/mem-*
}

median() { sort -n | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }

echo "| build | first frame (median of $starts) | level takes input | resident memory after 30 s | package size |"
echo "| --- | --- | --- | --- | --- |"
for kind in plain r2r aot; do
    program="$work/$kind/gemfuse"
    : >"$work/times"
    for _ in $(seq "$starts"); do
        start_once "$program" >>"$work/times"
    done
    memory_all "$program" >"$work/rss"
    first="$(cut -d' ' -f1 "$work/times" | median)"
    ready="$(cut -d' ' -f2 "$work/times" | median)"
    rss="$(median <"$work/rss")"
    size="$(du -sb "$work/$kind" | cut -f1)"
    case "$kind" in
        plain) name="plain (self-contained)" ;;
        r2r) name="ReadyToRun, trimmed" ;;
        *) name="Native AOT" ;;
    esac
    awk -v n="$name" -v f="$first" -v r="$ready" -v m="$rss" -v s="$size" \
        'BEGIN { printf "| %s | %.0f ms | %.2f s | %.0f MiB | %.1f MiB |\n", n, f * 1000, r, m / 1024, s / 1048576 }'
done
