#!/usr/bin/env bash
# Traces 20 stages on 2 seeds, 300 decisions each, into OUTDIR (one file per stage and seed), 4 at a time:
#   benchmarks/Brindlemoor.Benchmarks/trace-stages.sh OUTDIR [board] [ordinary] [hints]
# Two builds (or simulation and ordinary frames) play alike when `diff -r` finds the directories the same.
set -euo pipefail
out=${1:?usage: trace-stages.sh OUTDIR [board] [ordinary] [hints]}
shift
cd "$(dirname "$0")/../.."
dotnet build benchmarks/Brindlemoor.Benchmarks -c Release -nologo -v q >/dev/null
bin=benchmarks/Brindlemoor.Benchmarks/bin/Release/net10.0/Brindlemoor.Benchmarks
mkdir -p "$out"
for stage in 1 12 23 30 45 63 70 74 88 106 120 131 150 160 177 183 190 200 205 210; do
  for seed in 1 2; do echo "$stage $seed"; done
done | xargs -P "${TRACE_JOBS:-4}" -n 2 sh -c "\"$bin\" --trace \$0 \$1 300 $* > \"$out/\$0-\$1.txt\""
