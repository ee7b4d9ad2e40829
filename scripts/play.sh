#!/usr/bin/env bash
# Installs what is missing, builds the game and opens its window.
# Any arguments go to the game, e.g. scripts/play.sh --data-dir /tmp/castrovar
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
castrovar_need_dotnet
castrovar_ensure_packages

dotnet build src/Castrovar.Desktop -c Release -nologo -v quiet -clp:ErrorsOnly
game=(dotnet src/Castrovar.Desktop/bin/Release/net10.0/Castrovar.Desktop.dll "$@")

if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  exec "${game[@]}"
fi
echo "No display found (DISPLAY and WAYLAND_DISPLAY are empty): running in a virtual display with xvfb-run."
echo "Nothing will be visible; stop it with Ctrl+C, or pass --frames N --screenshot shot.png to save a picture."
exec xvfb-run -a -s '-screen 0 1280x720x24' "${game[@]}"
