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
