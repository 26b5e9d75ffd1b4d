#!/usr/bin/env bash
# Checks the system packages that the game and its tests need on Debian or Ubuntu, and installs the missing
# ones when it may (as root, or with sudo that asks no password). Otherwise it prints the exact command.
# Usage: tools/deps.sh [--list] game|test   (--list prints the package names for this system and stops)
set -euo pipefail

list=false
if [ "${1:-}" = --list ]; then
  list=true
  shift
fi
what=${1:-game}

if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "deps: not a Debian system; make sure OpenGL, X11, ALSA, a Japanese font (IPA Gothic) and fonts for Chinese, Korean, Thai and Devanagari (Noto) are installed." >&2
  exit 0
fi

# A real package has a stanza of its own; a virtual one (only provided by others) has none.
real() { apt-cache show "$1" 2>/dev/null | grep -q '^Package:'; }
installed() { dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q 'install ok installed'; }

# Some names follow the release: ALSA became libasound2t64 (Ubuntu 24.04, Debian 13), where libasound2 is
# only virtual and cannot be installed by that name; libicu carries its version in its name.
choose_names() {
  local alsa=libasound2 icu=libicu72
  if installed libasound2t64 || { ! installed libasound2 && real libasound2t64; }; then
    alsa=libasound2t64
  fi
  if ! installed libicu72 && ! real libicu72; then
    local newest
    newest=$(apt-cache pkgnames libicu 2>/dev/null | grep -E '^libicu[0-9]+$' | sort -V | tail -n 1 || true)
    icu=${newest:-libicu72}
  fi

  # A window, GL under a virtual or real X server, audio, a font with Japanese glyphs and the fonts of the
  # scripts it lacks that the language names show (Chinese and Hangul; Thai and Devanagari).
  packages=(libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxcursor1 libxi6 libxinerama1 "$alsa"
            fonts-ipafont-gothic fonts-noto-cjk fonts-noto-ui-core fontconfig "$icu")
  if [ "$what" = test ]; then
    # Window tests run under a virtual X server and drive it with xdotool; sox and ImageMagick make OGG and
    # JPEG fixtures; the 8x8 pixel font is the second font of the font tests.
    packages+=(xvfb xauth xdotool sox imagemagick fonts-misaki)
  fi

  missing=()
  for p in "${packages[@]}"; do
    installed "$p" || missing+=("$p")
  done
}

choose_names
if $list; then
  printf '%s\n' "${packages[@]}"
  exit 0
fi
[ ${#missing[@]} -eq 0 ] && exit 0

if [ "$(id -u)" -eq 0 ]; then
  sudo=()
elif command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
  sudo=(sudo)
else
  echo "deps: missing packages: ${missing[*]}" >&2
  echo "deps: install them with: sudo apt-get update && sudo apt-get install -y --no-install-recommends ${missing[*]}" >&2
  exit 1
fi

export DEBIAN_FRONTEND=noninteractive
"${sudo[@]}" apt-get update -qq
# The names are chosen again: before the first update a fresh machine knows no package at all.
choose_names
[ ${#missing[@]} -eq 0 ] && exit 0
echo "deps: installing ${missing[*]}" >&2
"${sudo[@]}" apt-get install -y --no-install-recommends "${missing[@]}" >/dev/null
