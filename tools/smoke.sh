#!/usr/bin/env bash
# Smoke run: builds the desktop program, runs it headless, then windowed under Xvfb for 120 frames,
# and checks that the screenshot of the last frame exists and is not blank.
set -euo pipefail
cd "$(dirname "$0")/.."
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

fail() { echo "smoke: $*" >&2; [ -f "$tmp/run.log" ] && grep -v '^ALSA lib' "$tmp/run.log" | tail -40 >&2; exit 1; }

dotnet build src/Desktop/Desktop.csproj -c Debug -nologo -v q >"$tmp/build.log" 2>&1 || { cat "$tmp/build.log" >&2; fail "build failed"; }
run() { dotnet run --no-build --project src/Desktop/Desktop.csproj -- "$@"; }

run --headless --frames 60 --data-dir "$tmp/data-headless" >"$tmp/run.log" 2>&1 || fail "headless run failed"

command -v xvfb-run >/dev/null 2>&1 || fail "xvfb-run is not installed"
xvfb-run -a -s "-screen 0 720x1280x24" dotnet run --no-build --project src/Desktop/Desktop.csproj -- \
  --frames 120 --screenshot "$tmp/smoke.png" --data-dir "$tmp/data" >"$tmp/run.log" 2>&1 || fail "windowed run failed"
[ -s "$tmp/smoke.png" ] || fail "no screenshot was written"
[ -s "$tmp/data/brindlemoor.log" ] || fail "no log file in the data folder"
run --check-png "$tmp/smoke.png" --min-colors 200 || fail "the screenshot looks blank"
if [ -n "${SMOKE_KEEP:-}" ]; then cp "$tmp/smoke.png" "$SMOKE_KEEP"; fi
echo "smoke: ok"
