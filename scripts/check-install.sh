#!/usr/bin/env bash
# Installs the game and the cloud save service into a throw-away HOME from this tree, checks what a
# user gets (launchers, version line, menu entry, icons, health answer), uninstalls and checks that
# nothing is left. Takes under a minute; not part of ./test.sh. Needs desktop-file-utils and ImageMagick.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
home=$(mktemp -d)
trap 'rm -rf "$home"' EXIT
export HOME=$home
# Not ~/.local: NuGet keeps its caches there while the build runs.
prefix=$home/apps
fail() { echo "check-install: $*" >&2; exit 1; }

snapshot() { find "$prefix" | sort; }
mkdir -p "$prefix"
before=$(snapshot)

"$repo/scripts/install.sh" "$prefix" >/dev/null
"$repo/scripts/install.sh" --cloud "$prefix" >/dev/null

version=$("$prefix/bin/volkaris" --version)
echo "installed: $version"
if commit=$(git -C "$repo" rev-parse HEAD 2>/dev/null); then
  [[ $version == "volkaris release "*", commit ${commit:0:12}" ]] || fail "version line '$version' does not name commit $commit"
fi
desktop-file-validate "$prefix/share/applications/volkaris.desktop" || fail "the menu entry is not valid"
for size in 64 128 256 512; do
  icon=$prefix/share/icons/hicolor/${size}x${size}/apps/volkaris.png
  [ "$(identify -format '%wx%h' "$icon")" = "${size}x${size}" ] || fail "$icon is not $size pixels"
done

port=${VOLKARIS_CHECK_PORT:-4800}
"$prefix/bin/volkaris-cloud" --address "http://127.0.0.1:$port" --data-dir "$home/cloud" >"$home/cloud.log" 2>&1 &
service=$!
health=""
for _ in $(seq 50); do
  health=$(curl -fsS "http://127.0.0.1:$port/api/health" 2>/dev/null) && break
  sleep 0.2
done
kill -TERM "$service"; wait "$service" || fail "the service did not stop cleanly: $(cat "$home/cloud.log")"
[ -n "$health" ] || fail "the installed service gave no health answer: $(cat "$home/cloud.log")"
echo "health: $health"

"$repo/scripts/uninstall.sh" --cloud "$prefix" >/dev/null
"$repo/scripts/uninstall.sh" "$prefix" >/dev/null
[ "$(snapshot)" = "$before" ] || fail "the uninstall left files behind: $(diff <(echo "$before") <(snapshot) || true)"
echo "check-install: install, run and uninstall all fine"
