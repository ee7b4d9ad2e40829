# Shared by play.sh and test.sh: installs the Debian packages the window, the sound and the fonts need,
# only those that are missing, through sudo when not root.

CASTROVAR_PACKAGES=(libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxinerama1 libxi6 libasound2
  fonts-dejavu-core xvfb xauth xdotool)

# True when the package (or its 64-bit-time successor, as newer Debian renames some libraries) is installed.
castrovar_installed() {
  local p
  for p in "$1" "${1}t64"; do
    if [ "$(dpkg-query -W -f='${Status}' "$p" 2>/dev/null)" = "install ok installed" ]; then return 0; fi
  done
  return 1
}

castrovar_ensure_packages() {
  if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "castrovar: not a Debian-like system; make sure OpenGL, X11, ALSA, the DejaVu fonts and xvfb are installed." >&2
    return 0
  fi
  local missing=() p
  for p in "${CASTROVAR_PACKAGES[@]}"; do
    castrovar_installed "$p" || missing+=("$p")
  done
  if [ "${#missing[@]}" -eq 0 ]; then return 0; fi

  local sudo=()
  if [ "$(id -u)" -ne 0 ]; then
    if ! command -v sudo >/dev/null 2>&1; then
      echo "castrovar: missing packages ${missing[*]}; install them as root (sudo is not available)." >&2
      return 1
    fi
    sudo=(sudo)
  fi
  echo "castrovar: installing ${missing[*]}"
  "${sudo[@]}" apt-get update -q
  DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}"
}

castrovar_need_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "castrovar: the .NET SDK (dotnet) is not on PATH; install the .NET 10 SDK first." >&2
    return 1
  fi
}

# Publishes a project compiled ahead of time into a folder, then has the desktop published there paint its sprite atlas
# into its data folder (a stale one is painted over), so that a new data folder reads it at start instead of painting
# it: castrovar_publish PROJECT FOLDER
# The program carries its own copy of the runtime, compiled with it into one ready-to-run image (composite): code of
# the runtime's generic collections, tasks and queries over the game's own value types (a list of the game's structs,
# a dictionary of its records) can only be compiled ahead of time together with the runtime's code, and was otherwise
# compiled at start by the just-in-time compiler (about 800 methods before the first frame, most of them on the boot's
# thread). It is run as before, with `dotnet PROGRAM.dll`.
castrovar_publish() {
  dotnet publish "$1" -c Release -r "$(castrovar_rid)" --self-contained true -p:PublishReadyToRun=true \
    -p:PublishReadyToRunComposite=true -o "$2" -nologo -v quiet -clp:ErrorsOnly
  dotnet "$2/Castrovar.Desktop.dll" --paint-atlas >/dev/null
}

castrovar_rid() {
  local rid
  rid=$(dotnet --info | awk '/^ *RID:/ { print $2; exit }')
  echo "${rid:-linux-x64}"
}

# Runs a command in the display there is, or in a virtual one when there is none: castrovar_exec_in_display CMD ...
castrovar_exec_in_display() {
  if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
    exec "$@"
  fi
  exec xvfb-run -a -s '-screen 0 1280x720x24' "$@"
}
