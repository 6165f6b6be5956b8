#!/usr/bin/env bash
# Installs a self-contained release build of the game under PREFIX (default ~/.local): the program in
# PREFIX/lib/volkaris, the launcher PREFIX/bin/volkaris, a menu entry and the game's icons under
# PREFIX/share. With --cloud it installs the cloud save service the same way (PREFIX/lib/volkaris-cloud,
# PREFIX/bin/volkaris-cloud). Every file written is listed in PREFIX/lib/NAME/installed-files, which
# scripts/uninstall.sh reads; installing again replaces the earlier install.
# DESTDIR, as with make, stages the files under another root for a package build; no list is kept then.
set -euo pipefail
umask 022
repo=$(cd "$(dirname "$0")/.." && pwd)
# shellcheck source=install-common.sh
. "$repo/scripts/install-common.sh"
root=${DESTDIR:-}

if [ ! -f "$manifest" ] && [ -e "$root$libdir" ]; then
  echo "$root$libdir exists but holds no list of installed files; remove it or choose another PREFIX." >&2
  exit 1
fi
command -v dotnet >/dev/null || { echo "Building $name needs the .NET 10 SDK (dotnet) on the PATH." >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
entries=$work/entries

# Makes a directory, noting each one that did not exist yet so the uninstall can take it away again.
make_dir() {
  local missing=() dir=$1
  while [ "$dir" != "$prefix" ] && [ ! -d "$root$dir" ]; do missing=("$dir" "${missing[@]}"); dir=$(dirname "$dir"); done
  for dir in "${missing[@]}"; do mkdir "$root$dir"; echo "d $dir" >>"$entries"; done
}

# Copies one file into place, making its directory first.
put() {
  make_dir "$(dirname "$2")"
  cp "$1" "$root$2"
  echo "f $2" >>"$entries"
}

shell_quote() { printf "'%s'" "${1//\'/\'\\\'\'}"; }

# The menu entry with this install's paths. Exec is a command line: a path with other than plain
# characters goes in double quotes with " ` $ \ escaped, and the entry's own escaping doubles each \.
fill_in_entry() {
  local exec=$prefix/bin/volkaris
  if [[ ! $exec =~ ^[A-Za-z0-9_./+-]+$ ]]; then
    exec=$(printf '%s' "$exec" | sed 's/[\\"`$]/\\&/g')
    exec="\"$exec\""
  fi
  local bindir=$prefix/bin
  EXEC=${exec//\\/\\\\} BINDIR=${bindir//\\/\\\\} awk '
    function fill(line, key, value,   at, done) {
      done = ""
      while ((at = index(line, key)) > 0) { done = done substr(line, 1, at - 1) value; line = substr(line, at + length(key)) }
      return done line
    }
    { print fill(fill($0, "@EXEC@", ENVIRON["EXEC"]), "@BINDIR@", ENVIRON["BINDIR"]) }' "$1"
}

echo "Building a self-contained release of $name…"
dotnet publish "$repo/$project" -c Release -r linux-x64 --self-contained -p:DebugType=None \
  -o "$work/publish" -nologo -v quiet

# The new build is there: only now does an earlier install make way for it.
if [ -z "$root" ] && [ -f "$manifest" ]; then
  "$repo/scripts/uninstall.sh" "${component[@]}" "$prefix" >/dev/null
fi
mkdir -p "$root$prefix"

# The build marks every file executable for its owner only; programs and scripts get 755, the rest 644.
mode_of() {
  case "$1" in *.so|*.so.*) echo 644; return ;; esac
  case "$(head -c 4 "$1" | od -An -c | tr -d ' ')" in 177ELF|'#!'*) echo 755 ;; *) echo 644 ;; esac
}
(cd "$work/publish" && find . -type f | sort) | while read -r file; do
  put "$work/publish/$file" "$libdir/${file#./}"
  chmod "$(mode_of "$work/publish/$file")" "$root$libdir/${file#./}"
done

printf '#!/bin/sh\nexec %s "$@"\n' "$(shell_quote "$libdir/$name")" >"$work/launcher"
chmod 755 "$work/launcher"
put "$work/launcher" "$launcher"

if [ "$name" = volkaris ]; then
  fill_in_entry "$repo/packaging/volkaris.desktop.in" >"$work/volkaris.desktop"
  put "$work/volkaris.desktop" "$desktop_entry"
  "$root$libdir/$name" --export-icon "$work/icons" >/dev/null
  (cd "$work/icons" && find . -type f | sort) | while read -r icon; do
    put "$work/icons/$icon" "$icon_theme/${icon#./}"
  done
fi

if [ -z "$root" ]; then
  cp "$entries" "$manifest"
  echo "Installed $name under $prefix; start it with $launcher, remove it with:"
  echo "  $(printf '%q ' "$repo/scripts/uninstall.sh" "${component[@]}" "$prefix")"
fi
