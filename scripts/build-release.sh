#!/usr/bin/env bash
# Builds the release archives a player downloads, from this tree, into OUTDIR (default out/):
#   volkaris-RELEASE-linux-x64.tar.gz    the program, launcher, menu entry and icons, laid out as
#                                        scripts/install.sh lays them out under a prefix
#   volkaris-RELEASE-windows-x64.zip     volkaris.exe (the game's icon as its icon resource), volkaris.ico, README.md
#   volkaris-RELEASE-macos-arm64.zip     Volkaris.app (unsigned) and README.md, for Apple silicon
#   volkaris-RELEASE-macos-x64.zip       the same for Intel Macs
# and SHA256SUMS beside them. Every archive is self-contained: the player needs no .NET runtime.
# RELEASE is the release number the game's release check compares. Needs the .NET 10 SDK and zip.
set -euo pipefail
umask 022
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${1:-$repo/out}")
command -v dotnet >/dev/null || { echo "Building the release needs the .NET 10 SDK (dotnet) on the PATH." >&2; exit 1; }
command -v zip >/dev/null || { echo "Building the release needs zip." >&2; exit 1; }
# Every archived file carries the time of the commit built (zip cannot hold times before 1980).
stamp=@$(git -C "$repo" log -1 --format=%ct 2>/dev/null || echo 315619200)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

publish() { # RUNTIME DIR [MSBUILD PROPERTY...]
  local runtime=$1 dir=$2
  shift 2
  dotnet publish "$repo/src/Volkaris.Desktop" -c Release -r "$runtime" --self-contained -p:DebugType=None "$@" \
    -o "$dir" -nologo -v quiet
}

# Programs and scripts get 755, everything else 644 (the build marks every file executable for its owner).
normalise_modes() {
  find "$1" -type d -exec chmod 755 {} +
  find "$1" -type f -exec chmod 644 {} +
  find "$1" -type f \( -name volkaris -o -name createdump -o -name '*.sh' \) -exec chmod 755 {} +
}

# A zip of DIR's contents (named NAME) with stable entry order and times, modes kept for macOS.
archive_zip() { # DIR NAME
  (cd "$1" && find . -mindepth 1 -print0 | xargs -0 touch -h -d "$stamp" && find . -mindepth 1 | LC_ALL=C sort | sed 's|^\./||' |
    zip -q -X -y -@ "$out/$2")
  echo "$out/$2"
}

echo "Painting the icons…" >&2
dotnet run -c Release --project "$repo/tools/Volkaris.Tools" -- --release-icons "$work/icons" >/dev/null

echo "Building for Linux…" >&2
DESTDIR=$work/stage "$repo/scripts/install.sh" /volkaris >/dev/null
release=$("$work/stage/volkaris/lib/volkaris/volkaris" --version | sed -n 's/^volkaris release \([0-9]*\),.*/\1/p')
[ -n "$release" ] || { echo "The built game did not tell its release number." >&2; exit 1; }
linux=volkaris-$release-linux-x64
mv "$work/stage/volkaris" "$work/$linux"
# The install script writes its prefix into the launcher and the menu entry; the archive can be unpacked
# anywhere, so its launcher finds the program beside itself and the entry finds the launcher on the PATH.
cat >"$work/$linux/bin/volkaris" <<'LAUNCHER'
#!/bin/sh
here=$(dirname "$(readlink -f "$0")")
exec "$here/../lib/volkaris/volkaris" "$@"
LAUNCHER
sed 's|@EXEC@|volkaris|; s|@BINDIR@/volkaris|volkaris|' "$repo/packaging/volkaris.desktop.in" >"$work/$linux/share/applications/volkaris.desktop"
chmod 755 "$work/$linux/bin/volkaris"
find "$work/$linux" -mindepth 1 -print0 | xargs -0 touch -h -d "$stamp"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" -C "$work" -czf "$out/$linux.tar.gz" "$linux"
echo "$out/$linux.tar.gz"

echo "Building for Windows…" >&2
windows=$work/windows/volkaris-$release-windows-x64
publish win-x64 "$windows" "-p:VolkarisIcon=$work/icons/volkaris.ico"
cp "$work/icons/volkaris.ico" "$repo/README.md" "$windows/"
normalise_modes "$windows"
archive_zip "$work/windows" "volkaris-$release-windows-x64.zip"

for arch in arm64 x64; do
  echo "Building for macOS ($arch)…" >&2
  mac=$work/macos-$arch
  bundle=$mac/Volkaris.app/Contents
  publish "osx-$arch" "$bundle/MacOS"
  mkdir -p "$bundle/Resources"
  cp "$work/icons/volkaris.icns" "$bundle/Resources/"
  sed "s|@RELEASE@|$release|g" "$repo/packaging/Info.plist.in" >"$bundle/Info.plist"
  printf 'APPL????' >"$bundle/PkgInfo"
  cp "$repo/README.md" "$mac/"
  normalise_modes "$mac"
  archive_zip "$mac" "volkaris-$release-macos-$arch.zip"
done

(cd "$out" && sha256sum "$linux.tar.gz" "volkaris-$release-windows-x64.zip" \
  "volkaris-$release-macos-arm64.zip" "volkaris-$release-macos-x64.zip" >SHA256SUMS)
echo "$out/SHA256SUMS"
