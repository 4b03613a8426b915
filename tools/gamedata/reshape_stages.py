#!/usr/bin/env python3
"""Reshapes the stages whose difficulty would not hold for seeds they were not measured on.

A stage whose strong and careless players come too close leaves no move limit well inside its band: only a
stage that asks for more planning tells them apart. This search measures a few versions of each such stage
(the versions are recipe parameters of stage_plan.py, kept in stage_reshape.json) on the tuning seeds alone,
each only while the milder ones hold too poorly, and keeps, for every stage, the version whose designed
difficulty holds best (tools/StageStats tells the
chance that a limit keeps both shares inside the band on fresh seeds).

    /usr/bin/python3 tools/gamedata/reshape_stages.py search WORKDIR [--below 0.97] [--jobs 10] [--stages 16-500]
    /usr/bin/python3 tools/gamedata/reshape_stages.py merge WORKDIR

`search` starts from the stages as they are and their tuning table (assets/Stages/stage-needs.csv), writes each
version's layouts and records, measures it in a copy of assets/ under WORKDIR and writes the choice to
stage_reshape.json (and WORKDIR/choice.json, with every version's chance to hold). `merge` regenerates the
stages as chosen, with every stage at its designed difficulty, and writes the tuning table from the rows each
chosen version was measured with; the check run of tools/StageStats then plays the check seeds alone
(--check-only) and chooses the limits. Both change the working tree's tools/gamedata and assets.

The content rules hold for every version: a version keeps the stage's board shape and pieces (it only asks
for more of them, or adds boxes), and a lesson stage only gets longer goals.
"""
import argparse
import csv
import json
import os
import shutil
import subprocess
import sys

sys.path.insert(0, os.path.dirname(__file__))
import stage_plan  # noqa: E402

HERE = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(HERE, "..", ".."))
ASSETS = os.path.join(ROOT, "assets")
DIFFICULTY = os.path.join(HERE, "stage_difficulty.json")
MOVES = os.path.join(HERE, "stage_moves.json")
STATS_DLL = os.path.join(ROOT, "tools", "StageStats", "bin", "Release", "net10.0", "StageStats.dll")
MAPMAKER_DLL = os.path.join(ROOT, "tools", "MapMaker", "bin", "Release", "net10.0", "MapMaker.dll")

# The versions tried, each on top of what the stage already has, from the least change to the most: a stage
# tries the next only while none so far holds well enough (--below). A lesson stage tries only those that
# leave its pieces as they are.
VERSIONS = {
    "longer": {"longer": 1},
    "longer2": {"longer": 2},
    "longer3": {"longer": 3},
    "longer2_boxes": {"longer": 2, "boxes": 1},
}
KEEPS_PIECES = {"longer", "longer2", "longer3"}
# A version replaces the stage as it is only when it holds this much better on the tuning seeds, and a
# milder version is kept over a stronger one that holds at most this much better.
GAIN = 0.02
CLOSE = 0.01


def run(*cmd, **kw):
    print("+", " ".join(cmd), flush=True)
    subprocess.run(cmd, check=True, cwd=ROOT, **kw)


def read_json(path):
    return {int(k): v for k, v in json.load(open(path)).items()} if os.path.exists(path) else {}


def write_json(path, data):
    """One stage to a line."""
    lines = [f"  {json.dumps(str(k))}: {json.dumps(data[k])}" for k in sorted(data)]
    with open(path, "w") as f:
        f.write("{\n" + ",\n".join(lines) + "\n}\n" if lines else "{}\n")


def build_tools():
    for project in ("StageStats", "MapMaker"):
        run("nice", "-n", "19", "dotnet", "build", "-c", "Release", "-v", "q", os.path.join("tools", project))


def generate(reshape):
    """Layouts, records and maps of the stages with the given reshape, every stage at its designed difficulty."""
    write_json(stage_plan.RESHAPE_FILE, reshape)
    write_json(DIFFICULTY, {})
    run(sys.executable, os.path.join(HERE, "gen_stage_layouts.py"), stdout=subprocess.DEVNULL)
    run(sys.executable, os.path.join(HERE, "gen_content.py"), stdout=subprocess.DEVNULL)
    run("dotnet", MAPMAKER_DLL, os.path.join(ASSETS, "Stages", "src"), os.path.join(ASSETS, "Stages"), stdout=subprocess.DEVNULL)


def copy_assets(to):
    if os.path.exists(to):
        shutil.rmtree(to)
    shutil.copytree(ASSETS, to)


def designed_difficulty(assets):
    data = json.load(open(os.path.join(assets, "gde_data.json")))
    return {int(k[4:]): v["difficulty"] for k, v in data.items() if k.startswith("map_") and k[4:].isdigit()}


def read_needs(path):
    rows = {}
    with open(path) as f:
        for r in csv.DictReader(f):
            rows.setdefault(int(r["stage"]), []).append(r)
    return rows


def write_needs(path, rows, difficulty):
    with open(path, "w", newline="") as f:
        w = csv.writer(f, lineterminator="\n")
        w.writerow(["stage", "difficulty", "open_moves", "seed", "strong_needed", "weak_needed"])
        for stage in sorted(rows):
            for r in rows[stage]:
                w.writerow([stage, difficulty.get(stage, r["difficulty"]), r["open_moves"], r["seed"], r["strong_needed"], r["weak_needed"]])


def holds(assets, work, stages, jobs, seeds=None, extra=()):
    """Each stage's chance to hold at its designed difficulty, from StageStats' HOLD lines: measured afresh on
    the tuning seeds when `seeds` is given, else chosen again from the tables in `assets`."""
    moves = os.path.join(work, "stage_moves.json")
    shutil.copy(MOVES, moves)
    write_json(os.path.join(work, "stage_difficulty.json"), {})
    cmd = ["nice", "-n", "19", "dotnet", STATS_DLL, "--assets", assets, "--tune", moves, "--jobs", str(jobs),
           "--stages", ",".join(map(str, stages))]
    cmd += ["--seeds", str(seeds), "--check-seeds", "0"] if seeds else ["--replan"]
    print("+", " ".join(cmd), flush=True)
    with open(os.path.join(work, "progress.txt"), "w") as progress:
        out = subprocess.run(cmd + list(extra), check=True, cwd=ROOT, stdout=subprocess.PIPE, stderr=progress, text=True).stdout
    with open(os.path.join(work, "stagestats.txt"), "w") as f:
        f.write(out)
    for line in out.splitlines():
        if line.startswith("PROBLEM"):
            print(line, flush=True)
    return read_holds(os.path.join(work, "stagestats.txt"))


def read_holds(path):
    """stage -> the chance to hold at its designed difficulty, from the HOLD lines of a StageStats run."""
    found = {}
    if os.path.exists(path):
        for line in open(path):
            if line.startswith("HOLD "):
                _, stage, _, hold, *_ = line.split()
                found[int(stage)] = float(hold)
    return found


def applies(version, stage):
    return stage not in stage_plan.LESSONS or version in KEEPS_PIECES


def search(args):
    build_tools()
    os.makedirs(args.work, exist_ok=True)
    recipes = stage_plan.recipes()
    start = dict(stage_plan.RESHAPE)
    stages = [s for s in parse_stages(args.stages) if s in recipes]
    # the stages as they are: their tuning table, at their designed difficulties
    generate(start)
    base = os.path.join(args.work, "base")
    copy_assets(os.path.join(base, "assets"))
    needs = os.path.join(base, "assets", "Stages", "stage-needs.csv")
    write_needs(needs, read_needs(needs), designed_difficulty(os.path.join(base, "assets")))
    base_holds = holds(os.path.join(base, "assets"), base, stages, args.jobs)
    candidates = [s for s in stages if base_holds.get(s, 0) < args.below]
    print(f"{len(candidates)} of {len(stages)} stages hold with less than {args.below}", flush=True)
    seeds = len(next(iter(read_needs(needs).values())))
    tried = {s: {"as_is": base_holds.get(s, 0)} for s in candidates}
    for name, version in VERSIONS.items():
        these = [s for s in candidates if applies(name, s) and max(tried[s].values()) < args.below]
        work = os.path.join(args.work, name)
        measured = read_holds(os.path.join(work, "stagestats.txt"))
        if not set(these) <= set(measured):  # (a search run again takes up the versions it measured)
            reshape = dict(start)
            for s in these:
                reshape[s] = merged(start.get(s, {}), version)
            generate(reshape)
            copy_assets(os.path.join(work, "assets"))
            measured = holds(os.path.join(work, "assets"), work, these, args.jobs, seeds, ["--open-factor", "50"])
        for s in these:
            tried[s][name] = measured.get(s, 0)
    choice = dict(start)
    for s, got in tried.items():
        top = max(got.values())
        best = next(v for v in ["as_is", *VERSIONS] if v in got and got[v] >= top - CLOSE)
        if best != "as_is" and got[best] >= got["as_is"] + GAIN:
            choice[s] = merged(start.get(s, {}), VERSIONS[best])
            got["chosen"] = best
    write_json(os.path.join(args.work, "choice.json"), tried)
    write_json(stage_plan.RESHAPE_FILE, choice)
    print(f"{sum('chosen' in g for g in tried.values())} stages reshaped; versions and chances in {args.work}/choice.json")


def merged(old, version):
    out = dict(old)
    for k, v in version.items():
        out[k] = out.get(k, 0) + v if k != "colours" else v
    return out


def merge(args):
    """The chosen versions' layouts and records, and the tuning table of what was chosen."""
    build_tools()
    tried = read_json(os.path.join(args.work, "choice.json"))
    generate(dict(stage_plan.RESHAPE))
    needs_path = os.path.join(ASSETS, "Stages", "stage-needs.csv")
    rows = read_needs(os.path.join(args.work, "base", "assets", "Stages", "stage-needs.csv"))
    measured = {}
    for stage, got in tried.items():
        if "chosen" in got:
            version = got["chosen"]
            if version not in measured:
                measured[version] = read_needs(os.path.join(args.work, version, "assets", "Stages", "stage-needs.csv"))
            rows[stage] = measured[version][stage]
    write_needs(needs_path, rows, designed_difficulty(ASSETS))
    print(f"tuning table written from {sum('chosen' in g for g in tried.values())} reshaped stages and the rest as they were")


def parse_stages(text):
    out = []
    for part in text.split(","):
        a, _, b = part.partition("-")
        out += range(int(a), int(b or a) + 1)
    return out


def main():
    p = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    p.add_argument("what", choices=["search", "merge"])
    p.add_argument("work")
    p.add_argument("--below", type=float, default=0.97, help="reshape the stages that hold with less than this")
    p.add_argument("--jobs", type=int, default=10)
    p.add_argument("--stages", default=f"{stage_plan.FIRST_PLANNED}-{stage_plan.LAST_STAGE}")
    args = p.parse_args()
    (search if args.what == "search" else merge)(args)


if __name__ == "__main__":
    main()
