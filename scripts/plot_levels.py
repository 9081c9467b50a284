#!/usr/bin/env python3
"""Draws the difficulty curve of docs/levels.md from the bot's JSON and prints the table that goes below it.

    gemfuse bot --levels 1-100 --games 40 --seed 1 --json > casual.json
    gemfuse bot --levels 1-100 --games 40 --seed 1 --json --bot lookahead > skilled.json
    python3 scripts/plot_levels.py --casual casual.json --skilled skilled.json \
        --out docs/screenshots/levels-curve.png > table.md

Needs matplotlib (on Debian: apt-get install python3-matplotlib).
"""
import argparse
import json
import os
import sys

import matplotlib

matplotlib.use("Agg")
import matplotlib.pyplot as plt  # noqa: E402


def load_rates(path):
    with open(path, encoding="utf-8") as f:
        run = json.load(f)
    return {row["level"]: row for row in run["levels"]}, run


def goal_text(goal):
    model = goal["gemModel"]
    return f'{goal["targetGemCount"]} {"any" if model == "ModelAll" else "M" + model[len("Model"):]}'


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    root = os.path.dirname(here)
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--casual", required=True, help="gemfuse bot --json output of the greedy player")
    parser.add_argument("--skilled", required=True, help="gemfuse bot --json output of the lookahead player")
    parser.add_argument("--content", default=os.path.join(root, "content"), help="content folder (curve and level files)")
    parser.add_argument("--out", required=True, help="PNG to write")
    args = parser.parse_args()

    with open(os.path.join(args.content, "difficulty-curve.json"), encoding="utf-8") as f:
        bands = {b["level"]: b for b in json.load(f)["casualWinRate"]}
    casual, casual_run = load_rates(args.casual)
    skilled, _ = load_rates(args.skilled)
    levels = sorted(casual)
    missing = [n for n in levels if n not in bands or n not in skilled]
    if missing:
        sys.exit(f"plot_levels.py: no band or no skilled rate for levels {missing}")

    low = [bands[n]["low"] * 100 for n in levels]
    high = [bands[n]["high"] * 100 for n in levels]
    fig, ax = plt.subplots(figsize=(14, 5.5), dpi=100)
    ax.fill_between(levels, low, high, step="mid", color="#f2c14e", alpha=0.35, label="curve's band (casual player)")
    ax.plot(levels, [skilled[n]["winRate"] * 100 for n in levels], color="#2a6fdb", marker=".", linewidth=1.2,
            label="skilled player (lookahead bot)")
    ax.plot(levels, [casual[n]["winRate"] * 100 for n in levels], color="#d1495b", marker="o", markersize=3.5,
            linewidth=1.4, label="casual player (greedy bot)")
    bosses = [n for n in levels if casual[n]["scene"].endswith("Boss")]
    ax.scatter(bosses, [casual[n]["winRate"] * 100 for n in bosses], s=70, facecolors="none", edgecolors="black",
               linewidths=1.2, zorder=5, label="boss level")
    for n in bosses:
        ax.axvline(n, color="grey", linewidth=0.5, alpha=0.4, zorder=0)
    ax.set_xlim(0.5, levels[-1] + 0.5)
    ax.set_ylim(0, 102)
    ax.set_xlabel("level")
    ax.set_ylabel("win rate (%)")
    ax.set_title(f'Win rate per level, {casual_run["games"]} games a level, seed {casual_run["seed"]}')
    ax.grid(axis="y", alpha=0.3)
    ax.legend(loc="lower left", ncol=4, fontsize=9)
    fig.tight_layout()
    fig.savefig(args.out)

    print("| Level | Scene | Moves | Goals | Band | Casual | Skilled | Median moves | Faults |")
    print("|---|---|---|---|---|---|---|---|---|")
    for n in levels:
        row = casual[n]
        with open(os.path.join(args.content, "levels", row["scene"] + ".json"), encoding="utf-8") as f:
            data = json.load(f)["data"]
        band = bands[n]
        rate = row["winRate"] * 100
        mark = "" if band["low"] * 100 - 1e-6 <= rate <= band["high"] * 100 + 1e-6 else " (outside)"
        goals = ", ".join(goal_text(g) for g in data["GemOptionsList"])
        faults = len(row["faults"]) + len(skilled[n]["faults"])
        print(f'| {n} | {row["scene"]} | {data["moveCount"]} | {goals} | {band["low"] * 100:.0f}–{band["high"] * 100:.0f}% '
              f'| {rate:.1f}%{mark} | {skilled[n]["winRate"] * 100:.1f}% | {row["medianMoves"]:g} | {faults} |')


if __name__ == "__main__":
    main()
