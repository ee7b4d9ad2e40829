#!/usr/bin/env bash
# Builds the benchmarks as scripts/play.sh builds the game (ready-to-run code for this machine, into out/bench-build),
# so that what they time cold is what a player meets, and runs them: every one, or those named,
# e.g. scripts/bench.sh open switch --at 1,60
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
castrovar_need_dotnet
castrovar_ensure_packages

rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
dotnet publish bench/Castrovar.Bench -c Release -r "${rid:-linux-x64}" --self-contained false -p:PublishReadyToRun=true \
  -o out/bench-build -nologo -v quiet -clp:ErrorsOnly
# the desktop published beside the bench carries its painted atlas, as scripts/play.sh's does
dotnet out/bench-build/Castrovar.Desktop.dll --paint-atlas >/dev/null
bench=(dotnet out/bench-build/Castrovar.Bench.dll "$@")

if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec "${bench[@]}"
fi
exec xvfb-run -a -s '-screen 0 1280x720x24' "${bench[@]}"
