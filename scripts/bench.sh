#!/usr/bin/env bash
# Builds the benchmarks as scripts/play.sh builds the game (ready-to-run code for this machine, into out/bench-build,
# the desktop beside them with its painted atlas), so that what they time cold is what a player meets, and runs them:
# every one, or those named, e.g. scripts/bench.sh open switch --at 1,60
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
castrovar_need_dotnet
castrovar_ensure_packages

castrovar_publish bench/Castrovar.Bench out/bench-build
castrovar_exec_in_display dotnet out/bench-build/Castrovar.Bench.dll "$@"
