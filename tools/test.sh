#!/usr/bin/env bash
# Builds everything and runs every test project.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Brindlemoor.sln -c Debug -nologo -v q
# The server's store tests run on SQLite and on a throwaway PostgreSQL cluster (tools/with-postgres.sh).
tools/with-postgres.sh dotnet test Brindlemoor.sln --no-build -nologo -v q
# Every stage played to its result on two seeds by the strong player, one worker per core: fails on a hang
# or on a stage that it loses on every seed.
dotnet run --no-build --project tools/StageStats -- --seeds 2 --strong-only --check --jobs "${STAGE_CHECK_JOBS:-4}"
