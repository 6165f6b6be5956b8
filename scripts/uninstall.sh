#!/usr/bin/env bash
# Removes what scripts/install.sh put under PREFIX (default ~/.local), exactly the files in its list,
# and the directories it created once they are empty. With --cloud, the cloud save service's install.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
# shellcheck source=install-common.sh
. "$repo/scripts/install-common.sh"

if [ ! -f "$manifest" ]; then
  echo "Nothing to remove: $manifest is missing, so $name is not installed under $prefix." >&2
  exit 1
fi

# Only paths inside PREFIX are touched, whatever the list says, and by where they really lie: a
# directory of the install replaced by a link to elsewhere (or a ".." in the list) leads out of it.
inside() {
  local real
  real=$(realpath -m -- "$1") || return 1
  case "$real" in "$prefix"/*) return 0 ;; *) return 1 ;; esac
}

directories=()
while read -r kind path; do
  if ! inside "$path"; then echo "Skipping '$path': it lies outside $prefix." >&2; continue; fi
  case "$kind" in
    f) rm -f -- "$path" ;;
    d) directories=("$path" "${directories[@]}") ;;
  esac
done <"$manifest"
if inside "$manifest"; then rm -f -- "$manifest"; fi
# Deepest first; one the user has put other files into stays.
for dir in "${directories[@]}"; do rmdir -- "$dir" 2>/dev/null || true; done
echo "Removed $name from $prefix."
