#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all.
set -euo pipefail
cd "$(dirname "$0")"

if [ "$(id -u)" = 0 ] && [ -z "${VOLKARIS_SKIP_APT:-}" ]; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq xvfb xauth libgl1-mesa-dri fontconfig fonts-noto-cjk fonts-droid-fallback \
    imagemagick sox >/dev/null
fi

dotnet test Volkaris.sln --logger "trx" --results-directory TestResults "$@"
