#!/usr/bin/env bash
# Checks the system packages that the game and its tests need on Debian or Ubuntu, and installs the missing
# ones when it may (as root, or with sudo that asks no password). Otherwise it prints the exact command.
# Usage: tools/deps.sh game|test
set -euo pipefail

what=${1:-game}
# A window, GL under a virtual or real X server, audio, and a font with Japanese glyphs.
packages=(libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxcursor1 libxi6 libxinerama1 libasound2
          fonts-ipafont-gothic fontconfig libicu72)
if [ "$what" = test ]; then
  # Window tests run under a virtual X server and drive it with xdotool; sox and ImageMagick make OGG and JPEG fixtures.
  packages+=(xvfb xauth xdotool sox imagemagick)
fi

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "deps: not a Debian system; make sure OpenGL, X11, ALSA and a Japanese font (IPA Gothic) are installed." >&2
  exit 0
fi

# libicu's package name follows the Debian release.
if ! apt-cache show libicu72 >/dev/null 2>&1; then
  icu=$(apt-cache pkgnames libicu 2>/dev/null | grep -E '^libicu[0-9]+$' | sort -V | tail -n 1 || true)
  packages=("${packages[@]/libicu72/${icu:-libicu72}}")
fi

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed'; then
    missing+=("$p")
  fi
done
[ ${#missing[@]} -eq 0 ] && exit 0

install=(apt-get install -y --no-install-recommends "${missing[@]}")
if [ "$(id -u)" -eq 0 ]; then
  sudo=()
elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
  sudo=(sudo)
else
  echo "deps: missing packages: ${missing[*]}" >&2
  echo "deps: install them with: sudo apt-get update && sudo ${install[*]}" >&2
  exit 1
fi

echo "deps: installing ${missing[*]}" >&2
export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -qq
"${sudo[@]}" "${install[@]}" >/dev/null
