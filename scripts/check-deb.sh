#!/usr/bin/env bash
# Checks the Debian packages in out/ (scripts/build-deb.sh) on a fresh Debian root: installs each with
# apt, runs the game under Xvfb and the service as its own user, then purges them and compares the
# root's file list with the one from before. As root; the root is made with debootstrap unless
# ROOT names one made earlier. Takes a few minutes on a new root.
#   scripts/check-deb.sh [ROOT]     (default /var/tmp/volkaris-deb-root)
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
root=$(realpath -m "${1:-/var/tmp/volkaris-deb-root}")
suite=$(. /etc/os-release && echo "${VERSION_CODENAME:-bookworm}")
fail() { echo "check-deb: $*" >&2; exit 1; }

[ "$(id -u)" = 0 ] || fail "run it as root (it uses chroot and mounts)"
ls "$repo"/out/volkaris_*_amd64.deb "$repo"/out/volkaris-cloud_*_amd64.deb >/dev/null || fail "build the packages first: scripts/build-deb.sh"
if [ ! -x "$root/usr/bin/apt-get" ]; then
  command -v debootstrap >/dev/null || apt-get install -y -qq debootstrap >/dev/null
  debootstrap --variant=minbase "$suite" "$root" http://deb.debian.org/debian >/dev/null
fi

cp /etc/resolv.conf "$root/etc/resolv.conf"
mount -t proc proc "$root/proc"
mount --bind /dev "$root/dev"
mount --bind /dev/pts "$root/dev/pts"
trap 'umount "$root/dev/pts" "$root/dev" "$root/proc"' EXIT
mkdir -p "$root/tmp/check"
cp "$repo"/out/volkaris_*_amd64.deb "$root/tmp/check/volkaris.deb"
cp "$repo"/out/volkaris-cloud_*_amd64.deb "$root/tmp/check/volkaris-cloud.deb"

chroot "$root" /bin/bash -euo pipefail <<'CHECK'
export DEBIAN_FRONTEND=noninteractive
cd /tmp/check
# Every file and directory with owner and mode, but for the places that change by themselves.
snapshot() {
  find / -xdev \( -path /proc -o -path /dev -o -path /tmp -o -path /var/cache -o -path /var/lib/apt \
    -o -path /var/log -o -path /var/lib/dpkg -o -path /root -o -path /run \) -prune -o -printf '%p %u %g %m\n' | sort
}
apt-get update -qq
# The packages with their dependencies, and the tools of the check, then the packages go again.
apt-get install -y -qq ./volkaris.deb ./volkaris-cloud.deb xvfb xauth curl >/dev/null
dpkg --purge volkaris volkaris-cloud >/dev/null
snapshot >before

apt-get install -y -qq ./volkaris.deb >/dev/null
echo "installed: $(volkaris --version)"
mkdir -p home
HOME=/tmp/check/home xvfb-run -a -s "-screen 0 1600x1000x24" volkaris --quit-after 4 --screenshot /tmp/check/game.png >game.log 2>&1 \
  || { cat game.log; exit 1; }
head -n 1 game.log
[ -s game.png ] || { echo "the game wrote no screenshot"; exit 1; }
dpkg --purge volkaris >/dev/null

apt-get install -y -qq ./volkaris-cloud.deb >/dev/null
getent passwd volkaris-cloud >/dev/null || { echo "the service's user is missing"; exit 1; }
install -d -m 700 -o volkaris-cloud -g volkaris-cloud /var/lib/volkaris-cloud
setpriv --reuid=volkaris-cloud --regid=volkaris-cloud --clear-groups \
  volkaris-cloud --address http://127.0.0.1:4899 --data-dir /var/lib/volkaris-cloud >cloud.log 2>&1 &
service=$!
health=""
for _ in $(seq 60); do health=$(curl -fsS http://127.0.0.1:4899/api/health 2>/dev/null) && break; sleep 0.25; done
kill -TERM "$service"
wait "$service" || { cat cloud.log; echo "the service did not stop cleanly"; exit 1; }
[ "$health" = '{"status":"ok"}' ] || { cat cloud.log; echo "no health answer from the service"; exit 1; }
echo "service health: $health"
dpkg --purge volkaris-cloud >/dev/null
! getent passwd volkaris-cloud >/dev/null || { echo "the purge left the service's user"; exit 1; }

snapshot >after
diff before after || { echo "the purges left the root changed"; exit 1; }
echo "check-deb: both packages installed, ran and were purged without a trace"
CHECK
cp "$root/tmp/check/game.png" "$repo/out/deb-game.png"
echo "screenshot of the packaged game: out/deb-game.png"
