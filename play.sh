#!/usr/bin/env bash
# Sets up a fresh Debian machine and starts the game; arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"

scripts/install-packages.sh
dotnet build src/Volkaris.Desktop -c Release -v quiet -nologo
exec dotnet src/Volkaris.Desktop/bin/Release/net10.0/volkaris.dll "$@"
