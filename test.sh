#!/usr/bin/env bash
# Sets up a fresh Debian machine for the tests and runs them all.
set -euo pipefail
cd "$(dirname "$0")"

scripts/install-packages.sh

# Window tests need a display; give them a virtual one when none is set.
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  runner=(xvfb-run -a -s "-screen 0 1600x1000x24")
fi
"${runner[@]}" dotnet test Volkaris.sln --logger "trx" --results-directory TestResults "$@"
