#!/usr/bin/env bash
# Builds Debian packages of the game and of the cloud save service from this tree with dpkg-deb:
# out/volkaris_RELEASE_amd64.deb and out/volkaris-cloud_RELEASE_amd64.deb, RELEASE being the release
# number the game's release check compares. Both hold self-contained builds made by scripts/install.sh.
set -euo pipefail
umask 022
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$repo/out
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Writes DEBIAN/control for the staged tree $1 from the given fields and builds the package.
package() {
  local stage=$1 name=$2 release=$3 depends=$4 recommends=$5 section=$6 summary=$7 description=$8
  chmod 755 "$stage"
  mkdir -p "$stage/DEBIAN"
  cat >"$stage/DEBIAN/control" <<CONTROL
Package: $name
Version: $release
Architecture: amd64
Maintainer: Volkaris developers <developers@volkaris.invalid>
Installed-Size: $(du -sk --exclude=DEBIAN "$stage" | cut -f1)
Depends: $depends
Recommends: $recommends
Section: $section
Priority: optional
Description: $summary
$(fold -s -w 72 <<<"$description" | sed 's/ *$//; s/^/ /')
CONTROL
  dpkg-deb --root-owner-group --build "$stage" "$out/${name}_${release}_amd64.deb" >/dev/null
  echo "$out/${name}_${release}_amd64.deb"
}

runtime="libc6, libgcc-s1, libstdc++6, libssl3 | libssl3t64, ca-certificates"

game=$work/volkaris
DESTDIR=$game "$repo/scripts/install.sh" /usr >/dev/null
release=$("$game/usr/lib/volkaris/volkaris" --version | sed -n 's/^volkaris release \([0-9]*\),.*/\1/p')
[ -n "$release" ] || { echo "The built game did not tell its release number." >&2; exit 1; }
package "$game" volkaris "$release" \
  "$runtime, libgl1, libx11-6, libx11-xcb1, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, fontconfig, fonts-noto-cjk | fonts-droid-fallback" \
  "libgl1-mesa-dri, libasound2 | libasound2t64" games \
  "3D arcade game: lead a squad of little gunmen down an endless road" \
  "Gate walls with three lanes roll in (members added or halved, attack, move or damage bonuses), enemy waves follow and are shot down automatically, and a trophy ends the level. Every model, sprite and sound is made by code at run time; all player-facing text is Simplified Chinese."

cloud=$work/volkaris-cloud
DESTDIR=$cloud "$repo/scripts/install.sh" --cloud /usr >/dev/null
install -D -m 644 "$repo/packaging/volkaris-cloud.service" "$cloud/usr/lib/systemd/system/volkaris-cloud.service"
mkdir -p "$cloud/DEBIAN"
install -m 755 "$repo/packaging/volkaris-cloud.postinst" "$cloud/DEBIAN/postinst"
install -m 755 "$repo/packaging/volkaris-cloud.prerm" "$cloud/DEBIAN/prerm"
install -m 755 "$repo/packaging/volkaris-cloud.postrm" "$cloud/DEBIAN/postrm"
package "$cloud" volkaris-cloud "$release" "$runtime, adduser, init-system-helpers" "" net \
  "Cloud save service for the Volkaris game" \
  "Keeps accounts and their game progress for the Volkaris game over HTTP with JSON bodies, in SQLite or PostgreSQL. Comes with a systemd unit that runs it under its own user with its data in /var/lib/volkaris-cloud; it is not started until enabled."
