#!/usr/bin/env bash
# The whole test run on a machine with only the .NET SDK: installs what the tests need (Debian, as root or
# with password-less sudo), starts a sound server with a null sink, builds everything and runs each part.
# Each part ends with one line "== part NAME: N passed, N failed"; the last line is the total.
#
# A new part is one `part` line below: part NAME COUNTER COMMAND..., where COUNTER reads the part's output
# (xunit: dotnet test's "Passed: N" / "Failed: N"; unittest: Python's "Ran N tests"; single: the command
# is one check, its exit status decides). What a part needs from the system is one `want` line.
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# ---- what the tests need from the system: Debian package, then a check that it is there -----------------
missing=()
want() { local pkg=$1; shift; "$@" >/dev/null 2>&1 || missing+=("$pkg"); }
has_file() { [ -e "$1" ]; }
has_postgres() { compgen -G "/usr/lib/postgresql/*/bin/initdb" >/dev/null; }
has_lib() { ldconfig -p 2>/dev/null | grep -q "$1" || compgen -G "/usr/lib/*/$1" >/dev/null; }
numpy_python() {
  local candidate
  for candidate in /usr/bin/python3 python3; do
    if command -v "$candidate" >/dev/null 2>&1 && "$candidate" -c 'import numpy' >/dev/null 2>&1; then echo "$candidate"; return 0; fi
  done
  return 1
}
check_packages() {
  missing=()
  want xvfb command -v Xvfb
  want xauth command -v xauth
  want fonts-dejavu-core has_file /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
  want fonts-nanum has_file /usr/share/fonts/truetype/nanum/NanumGothic.ttf
  # the rounder face of titles and buttons (the game falls back to DejaVu Sans Bold without it)
  want fonts-comfortaa has_file /usr/share/fonts/truetype/comfortaa/Comfortaa-Bold.ttf
  want pulseaudio command -v pulseaudio
  want pulseaudio-utils command -v parec
  want libgl1 has_lib libGL.so.1
  want libglx-mesa0 has_lib libGLX_mesa.so.0
  want libgl1-mesa-dri has_lib dri/swrast_dri.so
  want python3-numpy numpy_python
  # the server's store tests run on a throwaway cluster of it too (tools/with-postgres.sh)
  want postgresql has_postgres
}

check_packages
if [ ${#missing[@]} -gt 0 ]; then
  as_root=()
  [ "$(id -u)" -eq 0 ] || { command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null && as_root=(sudo); }
  if command -v apt-get >/dev/null 2>&1 && { [ "$(id -u)" -eq 0 ] || [ ${#as_root[@]} -gt 0 ]; }; then
    echo "installing ${missing[*]} (log in /tmp/brindlemoor-apt.log)"
    { "${as_root[@]}" apt-get update -qq &&
      "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"; } \
      >/tmp/brindlemoor-apt.log 2>&1 || echo "apt-get failed (see /tmp/brindlemoor-apt.log)"
    check_packages
  fi
  [ ${#missing[@]} -eq 0 ] || echo "missing packages (the tests that need them fail): ${missing[*]}"
fi

# A sound server with a null sink: the game opens a real audio device (the sound test starts its own).
if command -v pulseaudio >/dev/null 2>&1 && ! pactl info >/dev/null 2>&1; then
  pulseaudio -D --exit-idle-time=-1 -n --load="module-null-sink sink_name=test_null" \
    --load=module-native-protocol-unix --load=module-always-sink >/tmp/brindlemoor-pulse.log 2>&1 ||
    echo "PulseAudio did not start (see /tmp/brindlemoor-pulse.log)"
fi

# ---- the parts -------------------------------------------------------------------------------------------
total_passed=0 total_failed=0
part() {
  local name=$1 counter=$2; shift 2
  local log passed failed status
  log=$(mktemp)
  "$@" 2>&1 | tee "$log"
  status=${PIPESTATUS[0]}
  case $counter in
    xunit)
      passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
      failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}') ;;
    unittest)
      local ran skipped
      ran=$(grep -Eo '^Ran [0-9]+ test' "$log" | awk '{s+=$2} END {print s+0}')
      failed=$(grep -Eo '(failures|errors)=[0-9]+' "$log" | awk -F= '{s+=$2} END {print s+0}')
      skipped=$(grep -Eo 'skipped=[0-9]+' "$log" | awk -F= '{s+=$2} END {print s+0}')
      passed=$((ran - failed - skipped)) ;;
    single)
      if [ "$status" -eq 0 ]; then passed=1 failed=0; else passed=0 failed=1; fi ;;
  esac
  # a part that failed without saying what failed still counts as one failure
  if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; fi
  rm -f "$log"
  echo "== part $name: $passed passed, $failed failed"
  total_passed=$((total_passed + passed)) total_failed=$((total_failed + failed))
  return "$status"
}

if part build single dotnet build Brindlemoor.sln -c Debug -nologo -v q; then
  # The server's store tests run on SQLite and on a throwaway PostgreSQL cluster beside the tests; without
  # PostgreSQL they say they were skipped (with BRINDLEMOOR_REQUIRE_POSTGRES=1, as CI sets it, they fail).
  part xunit xunit tools/with-postgres.sh dotnet test Brindlemoor.sln --no-build -nologo -v q
  # Every stage played to its result on two seeds by the strong player, one worker per core: fails on a
  # hang or on a stage that it loses on every seed.
  part stages single dotnet run --no-build --project tools/StageStats -- --seeds 2 --strong-only --check --jobs "${STAGE_CHECK_JOBS:-4}"
  part smoke single tools/smoke.sh
  # The training package's tests (they play the built game): Python 3 with NumPy as Debian ships it; the
  # first python3 on PATH may have none.
  if py=$(numpy_python); then
    part python unittest bash -c 'cd tools && "$1" -m unittest discover -s brindlemoor_env/tests -t . -v' _ "$py"
  else
    part python single bash -c 'echo "python3 with numpy is not available: the Python tests did not run"; exit 1'
  fi
fi

echo "$total_passed passed, $total_failed failed"
[ "$total_failed" -eq 0 ]
