#!/usr/bin/env bash
# Installs what is missing, builds the game (compiled ahead of time for this machine, into out/game) and opens its window.
# Any arguments go to the game, e.g. scripts/play.sh --data-dir /tmp/castrovar
set -euo pipefail
cd "$(dirname "$0")/.."
source scripts/deps.sh
castrovar_need_dotnet
castrovar_ensure_packages

# Compiled ahead of time (ready-to-run code for this machine's runtime identifier): the game starts without waiting for
# the just-in-time compiler, which would otherwise take about a quarter of a second of the start.
# The published game's own painters paint its sprite atlas into its data folder. Published again only when its inputs
# changed since the last publish: a hash of every source, data and project file
# (not the build outputs), of the SDK's version and of the machine's runtime identifier, kept beside the published game.
stamp=out/game/.published-from
inputs=$( { dotnet --version; castrovar_rid
  find src Directory.Build.props -type f -not -path '*/bin/*' -not -path '*/obj/*' -print0 | LC_ALL=C sort -z | xargs -0 sha256sum
} | sha256sum | cut -d' ' -f1)
if [ ! -f out/game/Castrovar.Desktop.dll ] || [ "$(cat "$stamp" 2>/dev/null)" != "$inputs" ]; then
  echo "Building the game (its sources changed since the last build)..."
  rm -f "$stamp"
  castrovar_publish src/Castrovar.Desktop out/game
  echo "$inputs" > "$stamp"
fi

if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  echo "No display found (DISPLAY and WAYLAND_DISPLAY are empty): running in a virtual display with xvfb-run."
  echo "Nothing will be visible; stop it with Ctrl+C, or pass --frames N --screenshot shot.png to save a picture."
fi
castrovar_exec_in_display dotnet out/game/Castrovar.Desktop.dll "$@"
