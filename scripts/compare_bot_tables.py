#!/usr/bin/env python3
"""Compares two `gemfuse bot --json` tables of the same levels, games and seed: whether a change of play moved the
win rates by more than the noise of the games played.

Usage: scripts/compare_bot_tables.py BEFORE.json AFTER.json

Every fifth level is a boss level. For each group of levels it prints the win rate before and after, the change, and
the change's standard error (two independent binomial samples); and how many levels moved by more than two of their
own standard errors, which about one level in twenty does by chance alone.
"""
import json
import math
import sys


def load(path):
    with open(path, encoding="utf-8") as f:
        table = json.load(f)
    return table, {entry["level"]: entry for entry in table["levels"]}


def rate(entries):
    games = sum(e["games"] for e in entries)
    wins = sum(round(e["winRate"] * e["games"]) for e in entries)
    return wins, games


def standard_error(p1, n1, p2, n2):
    return math.sqrt(p1 * (1 - p1) / n1 + p2 * (1 - p2) / n2) if n1 and n2 else 0.0


def main(argv):
    if len(argv) != 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    before_table, before = load(argv[1])
    after_table, after = load(argv[2])
    if before.keys() != after.keys() or before_table["seed"] != after_table["seed"]:
        print("The tables do not cover the same levels with the same seed.", file=sys.stderr)
        return 2

    levels = sorted(before)
    groups = [
        ("all", levels),
        ("ordinary", [l for l in levels if l % 5 != 0]),
        ("boss", [l for l in levels if l % 5 == 0]),
    ]
    print(f"{'levels':<10}{'before':>9}{'after':>9}{'change':>9}{'2 SE':>8}")
    for name, group in groups:
        if not group:
            continue
        wb, nb = rate([before[l] for l in group])
        wa, na = rate([after[l] for l in group])
        pb, pa = wb / nb, wa / na
        se = standard_error(pb, nb, pa, na)
        print(f"{name:<10}{pb:>9.1%}{pa:>9.1%}{pa - pb:>+9.1%}{2 * se:>8.1%}")

    moved = []
    for l in levels:
        b, a = before[l], after[l]
        se = standard_error(b["winRate"], b["games"], a["winRate"], a["games"])
        change = a["winRate"] - b["winRate"]
        if se > 0 and abs(change) > 2 * se:
            moved.append(f"{l} ({b['winRate']:.0%} -> {a['winRate']:.0%})")
    faults = sum(len(after[l].get("faults", [])) for l in levels)
    print(f"levels moved by more than 2 SE: {len(moved)} of {len(levels)}" + (": " + ", ".join(moved) if moved else ""))
    print(f"faults after: {faults}")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
