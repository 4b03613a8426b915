#!/usr/bin/env bash
# Builds everything and runs every test project.
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build Brindlemoor.sln -c Debug -nologo -v q
dotnet test Brindlemoor.sln --no-build -nologo -v q
