# Shared by install.sh and uninstall.sh (sourced): reads "[--cloud] [PREFIX]" and names what goes where.
# shellcheck shell=bash

usage() {
  echo "Usage: $(basename "$0") [--cloud] [PREFIX]   (PREFIX defaults to ~/.local; --cloud: the cloud save service instead of the game)" >&2
  exit 2
}

name=volkaris
project=src/Volkaris.Desktop
component=()
case "${1:-}" in
  --cloud) name=volkaris-cloud; project=src/Volkaris.CloudServer; component=(--cloud); shift ;;
  -h|--help) usage ;;
  -*) echo "Unknown option '$1'." >&2; usage ;;
esac
[ $# -le 1 ] || usage
prefix=$(realpath -m "${1:-$HOME/.local}")
case "$prefix" in /) echo "Refusing to use / as PREFIX." >&2; exit 2 ;; esac

libdir=$prefix/lib/$name
launcher=$prefix/bin/$name
desktop_entry=$prefix/share/applications/volkaris.desktop
icon_theme=$prefix/share/icons/hicolor
# One line per installed file ("f PATH") and per directory the install created ("d PATH").
manifest=$libdir/installed-files
