#!/usr/bin/env bash
# Installs the system packages the game and its tests use on Debian (as root; skipped otherwise).
set -euo pipefail
if [ "$(id -u)" != 0 ] || [ -n "${VOLKARIS_SKIP_APT:-}" ]; then exit 0; fi
export DEBIAN_FRONTEND=noninteractive
apt-get update -qq
apt-get install -y -qq xvfb xauth libgl1-mesa-dri fontconfig fonts-noto-cjk fonts-droid-fallback \
  imagemagick xdotool sox "$@" >/dev/null
