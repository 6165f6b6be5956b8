#!/usr/bin/env bash
# Checks the release archives where this Linux machine can: the Windows game runs under Wine on a
# virtual screen, with Debian's Noto CJK placed in the Wine prefix's Windows font folder in place of the
# Chinese fonts a Windows machine has; the macOS bundles, which cannot run here, are checked by their
# contents. Uses the archives in OUTDIR (default out/), building them first when OUTDIR has none.
#   - the Windows archive holds volkaris.exe with the game's icon, volkaris.ico (16 to 256 px) and the README
#   - `volkaris.exe --version` names the release and commit
#   - the menu drawn under Wine shows its Chinese text as the Linux build draws the same menu (both
#     pictures and their difference are kept in OUTDIR/check-windows/)
#   - a level starts (Return) and is drawn, then progress is saved under AppData, the replay under
#     AppData\Local, nothing in Unix dot-folders, and the token file is not plain text
#   - registering on a cloud service run here stores the token sealed, and the next start opens it
#     (signed in, straight to the menu)
#   - --benchmark prints its line (the native build's beside it)
#   - without a display the game says why in one line and exits 1
#   - each macOS bundle: Info.plist, the executable and raylib for its processor (on Apple silicon signed
#     ad hoc, without which macOS does not load them at all), and an icns of the painted icon
# Needs wine64, Xvfb, ImageMagick, xdotool, icoutils, unzip, curl, python3 and the .NET SDK (the cloud service is built from this tree). Takes a few minutes; not part of ./test.sh.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$(realpath -m "${1:-$repo/out}")
shots=$out/check-windows
fail() { echo "check-windows: FAIL: $*" >&2; exit 1; }
pass() { echo "check-windows: ok: $*"; }
# Pixels of two pictures that differ by more than a tenth of the range (ImageMagick writes large counts as 1.5e+06).
pixels_differing() { compare -metric AE -fuzz 10% "$1" "$2" "${3:-null:}" 2>&1 >/dev/null | awk '{ printf "%d", $1 }' || true; }
for tool in wine wineboot wineserver Xvfb xdotool import compare wrestool icotool unzip python3 curl; do
  command -v "$tool" >/dev/null || fail "$tool is not installed"
done

if ! (cd "$out" 2>/dev/null && [ -s SHA256SUMS ] && sha256sum --quiet -c SHA256SUMS); then
  "$repo/scripts/build-release.sh" "$out" >/dev/null
fi
release=$(sed -n 's/.*volkaris-\([0-9]*\)-windows-x64\.zip$/\1/p' "$out/SHA256SUMS")
[ -n "$release" ] || fail "SHA256SUMS names no Windows archive"
mkdir -p "$shots"

work=$(mktemp -d)
xvfb=""
cleanup() {
  WINEPREFIX=$work/prefix wineserver -k 2>/dev/null || true
  [ -z "$xvfb" ] || kill "$xvfb" 2>/dev/null || true
  [ -z "${cloud:-}" ] || kill "$cloud" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# One virtual screen for every run, larger than the window so Wine's frame fits around it.
Xvfb -displayfd 3 -screen 0 1920x1200x24 -nolisten tcp 3>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || fail "Xvfb did not start: $(cat "$work/xvfb.log")"
export DISPLAY=:$(cat "$work/display")
export WINEPREFIX=$work/prefix WINEDEBUG=-all
# Wine's ALSA driver would only print the missing sound card's errors.
export WINEDLLOVERRIDES="winealsa.drv=d"
# The runtime maps its generated code twice (once writable, once executable). Under Wine about one start
# in fifteen died in the finalizer thread with that on (0x80131506), none in thirty with it off; only
# this check turns it off.
export DOTNET_EnableWriteXorExecute=0
wineboot -i >/dev/null 2>&1
wineserver -w
user=$(ls "$WINEPREFIX/drive_c/users" | grep -vx Public | head -1)
profile=$WINEPREFIX/drive_c/users/$user
cp /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc /usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc \
  "$WINEPREFIX/drive_c/windows/Fonts/"

# --- the Windows archive ---
unzip -q "$out/volkaris-$release-windows-x64.zip" -d "$WINEPREFIX/drive_c"
game=$WINEPREFIX/drive_c/volkaris-$release-windows-x64
[ -f "$game/volkaris.exe" ] && [ -f "$game/README.md" ] || fail "the Windows archive lacks volkaris.exe or README.md"
wrestool -l "$game/volkaris.exe" | grep -q 'type=group_icon' || fail "volkaris.exe has no icon resource"
icon_sizes=$(icotool -l "$game/volkaris.ico" | sed -n 's/.*--width=\([0-9]*\).*/\1/p' | tr '\n' ' ')
[ "$icon_sizes" = "16 24 32 48 64 128 256 " ] || fail "volkaris.ico holds the sizes '$icon_sizes'"
# The icon inside the program is the one in the archive, image for image.
wrestool -x -t 14 "$game/volkaris.exe" >"$work/exe.ico" 2>/dev/null || true
exe_sizes=$(icotool -l "$work/exe.ico" | sed -n 's/.*--width=\([0-9]*\).*/\1/p' | tr '\n' ' ')
[ "$exe_sizes" = "$icon_sizes" ] || fail "the icon resource holds '$exe_sizes', not '$icon_sizes'"
pass "archive: volkaris.exe with its icon resource (${exe_sizes% } px), volkaris.ico, README.md"

version=$(wine "$game/volkaris.exe" --version | tr -d '\r')
[[ $version == "volkaris release $release, commit "* ]] || fail "--version said '$version'"
pass "--version: $version"

# --- the menu, under Wine and natively ---
linux=$work/linux
mkdir -p "$linux"
tar -xzf "$out/volkaris-$release-linux-x64.tar.gz" -C "$linux" --strip-components=1
native_home=$work/native-home
mkdir -p "$native_home"
native() { HOME=$native_home XDG_CONFIG_HOME=$native_home/config XDG_STATE_HOME=$native_home/state "$linux/bin/volkaris" "$@"; }
menu_args=(--window 1600x1000 --seed 20 --quit-after 4)
wine "$game/volkaris.exe" "${menu_args[@]}" --screenshot 'C:\menu.png' >"$work/wine-menu.log" 2>&1 ||
  fail "the menu run under Wine failed: $(cat "$work/wine-menu.log")"
cp "$WINEPREFIX/drive_c/menu.png" "$shots/menu-windows.png"
native "${menu_args[@]}" --screenshot "$shots/menu-linux.png" >"$work/native-menu.log" 2>&1 ||
  fail "the native menu run failed: $(cat "$work/native-menu.log")"
! grep -q "No usable font" "$work/wine-menu.log" || fail "Wine found no font: $(grep 'No usable font' "$work/wine-menu.log")"
# Pixels that differ by more than a tenth of the range; blank texts alone would make tens of thousands.
differing=$(pixels_differing "$shots/menu-windows.png" "$shots/menu-linux.png" "$shots/menu-difference.png")
[[ $differing =~ ^[0-9]+$ ]] || fail "the menu pictures could not be compared: $differing"
[ "$differing" -lt 2000 ] || fail "the Windows menu differs from the Linux one in $differing pixels (see $shots)"
pass "menu: the Windows picture matches the Linux one but for $differing of 1600000 pixels ($shots/menu-*.png)"

# --- a level, then what was saved where ---
# Starts a run in the background, waits for its window, starts the next level with Return.
play_level() { # LOG COMMAND...
  local log=$1 window="" run
  shift
  "$@" >"$log" 2>&1 &
  run=$!
  for _ in $(seq 300); do
    window=$(xdotool search --onlyvisible --name '^Volkaris$' 2>/dev/null | head -1) && [ -n "$window" ] && break
    sleep 0.1
  done
  [ -n "$window" ] || fail "the game's window did not appear: $(cat "$log")"
  sleep 3
  xdotool windowactivate --sync "$window" 2>/dev/null || xdotool windowfocus "$window" 2>/dev/null || true
  xdotool key --window "$window" Return
  wait "$run" || fail "the level run failed: $(cat "$log")"
}
level_args=(--window 1600x1000 --seed 20 --quit-after 9)
play_level "$work/wine-level.log" wine "$game/volkaris.exe" "${level_args[@]}" --screenshot 'C:\level.png'
cp "$WINEPREFIX/drive_c/level.png" "$shots/level-windows.png"
play_level "$work/native-level.log" native "${level_args[@]}" --screenshot "$shots/level-linux.png"
level_changed=$(pixels_differing "$shots/level-windows.png" "$shots/menu-windows.png")
[ "${level_changed:-0}" -gt 100000 ] || fail "the level picture is still the menu (${level_changed:-?} pixels differ)"
pass "level: started with Return and drawn ($shots/level-windows.png beside level-linux.png; $(pixels_differing "$shots/level-windows.png" "$shots/level-linux.png") pixels differ, the squad and gate move with the frame clock)"

roaming=$profile/AppData/Roaming/Volkaris
local_data=$profile/AppData/Local/Volkaris
grep -q '"vkr_progress"' "$roaming/prefs.json" 2>/dev/null || fail "no progress in $roaming/prefs.json"
[ -s "$local_data/last-level.vkreplay" ] || fail "the level was not recorded into $local_data/last-level.vkreplay"
[ ! -e "$profile/.config" ] && [ ! -e "$profile/.local" ] || fail "the game wrote into Unix dot-folders under $profile"
sealed=""
if [ -e "$roaming/secrets.json" ]; then
  ! grep -q '^{' "$roaming/secrets.json" || fail "the token file is plain JSON, not sealed for the user"
  sealed=", secrets.json sealed"
fi
pass "saves: AppData\\Roaming\\Volkaris\\prefs.json holds the progress$sealed, AppData\\Local\\Volkaris\\last-level.vkreplay the level"

# --- a cloud login: the token is sealed for the user and opens again at the next start ---
dotnet build "$repo/src/Volkaris.CloudServer" -c Release -nologo -v quiet -o "$work/cloud-build" >/dev/null
port=${VOLKARIS_CHECK_PORT:-4810}
"$work/cloud-build/volkaris-cloud" --address "http://127.0.0.1:$port" --data-dir "$work/cloud" >"$work/cloud.log" 2>&1 &
cloud=$!
for _ in $(seq 50); do curl -fsS "http://127.0.0.1:$port/api/health" >/dev/null 2>&1 && break; sleep 0.2; done
curl -fsS "http://127.0.0.1:$port/api/health" >/dev/null || fail "the cloud service did not start: $(cat "$work/cloud.log")"
cloud_args=(--window 1600x1000 --cloud "http://127.0.0.1:$port/api")
wine "$game/volkaris.exe" "${cloud_args[@]}" --quit-after 22 --screenshot 'C:\registered.png' >"$work/wine-register.log" 2>&1 &
register_run=$!
window=""
for _ in $(seq 300); do
  window=$(xdotool search --onlyvisible --name '^Volkaris$' 2>/dev/null | head -1) && [ -n "$window" ] && break
  sleep 0.1
done
[ -n "$window" ] || fail "the game's window did not appear: $(cat "$work/wine-register.log")"
sleep 4
eval "$(xdotool getwindowgeometry --shell "$window")"
xdotool windowfocus --sync "$window"
# A press where the login screen (1600x1000) has its user name, password and register controls.
press() { xdotool mousemove $((X + $1)) $((Y + $2)); sleep 0.3; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.4; }
press 800 336; xdotool type --delay 80 winecheck
press 800 412; xdotool type --delay 80 wine-check-password
press 949 487
wait "$register_run" || fail "the registering run failed: $(cat "$work/wine-register.log")"
[ -s "$roaming/secrets.json" ] || fail "registering stored no token in $roaming/secrets.json"
! grep -q '^{' "$roaming/secrets.json" || fail "the token file is plain JSON, not sealed for the user"
wine "$game/volkaris.exe" "${cloud_args[@]}" --quit-after 6 --screenshot 'C:\signed-in.png' >"$work/wine-signed-in.log" 2>&1 ||
  fail "the signed-in run failed: $(cat "$work/wine-signed-in.log")"
kill "$cloud"
cp "$WINEPREFIX/drive_c/registered.png" "$WINEPREFIX/drive_c/signed-in.png" "$shots/"
for picture in registered signed-in; do
  [ "$(pixels_differing "$shots/$picture.png" "$shots/menu-windows.png")" -lt 2000 ] || fail "$picture.png is not the menu (see $shots)"
done
pass "cloud login: registered, the token sealed in secrets.json, and the next start opened it and went to the menu ($shots/signed-in.png)"

# --- the benchmark, under Wine and natively ---
wine_bench=$(wine "$game/volkaris.exe" --benchmark 5 2>/dev/null | tr -d '\r' | grep '^benchmark:') || fail "--benchmark printed no line under Wine"
native_bench=$(native --benchmark 5 2>/dev/null | grep '^benchmark:') || fail "--benchmark printed no line natively"
pass "benchmark under Wine: ${wine_bench#benchmark: }"
pass "benchmark natively:   ${native_bench#benchmark: }"

# --- no display: a fresh Wine server that has none ---
wineserver -k || true
wineserver -w || true
set +e
nodisplay=$(env -u DISPLAY wine "$game/volkaris.exe" --quit-after 1 2>&1 | tr -d '\r')
status=$?
set -e
wineserver -k 2>/dev/null || true
said=$(grep -c '^\[volkaris error\] The window cannot open' <<<"$nodisplay" || true)
[ "$status" -eq 1 ] && [ "$said" -eq 1 ] || fail "without a display: exit $status, said: $nodisplay"
pass "no display: exit 1, $(grep '^\[volkaris error\]' <<<"$nodisplay")"

# --- the macOS bundles, by their contents ---
for arch in arm64 x64; do
  bundle=$work/macos-$arch
  unzip -q "$out/volkaris-$release-macos-$arch.zip" -d "$bundle"
  python3 - "$bundle" "$arch" "$release" <<'PY' || fail "the macOS $arch bundle"
import os, plistlib, struct, sys
root, arch, release = sys.argv[1:]
contents = os.path.join(root, "Volkaris.app", "Contents")
def fail(message):
    print(f"check-windows: FAIL: macos-{arch}: {message}", file=sys.stderr)
    sys.exit(1)
with open(os.path.join(contents, "Info.plist"), "rb") as f:
    plist = plistlib.load(f)
want = {"CFBundleIdentifier": "dev.volkaris.game", "CFBundleExecutable": "volkaris", "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": release, "CFBundleVersion": release, "CFBundleIconFile": "volkaris.icns"}
for key, value in want.items():
    if plist.get(key) != value:
        fail(f"Info.plist has {key} = {plist.get(key)!r}, not {value!r}")
cpu = {"arm64": 0x0100000C, "x64": 0x01000007}[arch]
def macho(path, executable):
    if not os.path.isfile(path):
        fail(f"{path} is missing")
    if executable and not os.access(path, os.X_OK):
        fail(f"{path} is not executable")
    with open(path, "rb") as f:
        data = f.read()
    magic, cputype, _, _, ncmds = struct.unpack_from("<IiiII", data, 0)
    if magic != 0xFEEDFACF or cputype != cpu:
        fail(f"{path} is not a 64-bit Mach-O for {arch}")
    offset, commands = 32, []
    for _ in range(ncmds):
        command, size = struct.unpack_from("<II", data, offset)
        commands.append(command)
        offset += size
    # LC_CODE_SIGNATURE: without at least an ad-hoc signature macOS on Apple silicon will not load the code
    # (Intel Macs run unsigned code).
    if arch == "arm64" and 0x1D not in commands:
        fail(f"{path} carries no code signature")
macos = os.path.join(contents, "MacOS")
macho(os.path.join(macos, "volkaris"), True)
macho(os.path.join(macos, "libraylib.dylib"), False)
for needed in ("volkaris.dll", "Volkaris.Game.dll", "Raylib-cs.dll", "libcoreclr.dylib"):
    if not os.path.isfile(os.path.join(macos, needed)):
        fail(f"Contents/MacOS/{needed} is missing")
with open(os.path.join(contents, "Resources", "volkaris.icns"), "rb") as f:
    icns = f.read()
if icns[:4] != b"icns" or struct.unpack_from(">I", icns, 4)[0] != len(icns):
    fail("volkaris.icns has no valid header")
sizes, at = {}, 8
while at < len(icns):
    kind, length = icns[at:at + 4].decode(), struct.unpack_from(">I", icns, at + 4)[0]
    png = icns[at + 8:at + length]
    if png[:8] != b"\x89PNG\r\n\x1a\n":
        fail(f"icns image {kind} is not a PNG")
    sizes[kind] = struct.unpack_from(">II", png, 16)
    at += length
expected = {"icp4": 16, "ic11": 32, "icp5": 32, "ic12": 64, "icp6": 64, "ic07": 128, "ic13": 256, "ic08": 256, "ic14": 512, "ic09": 512, "ic10": 1024}
if sizes != {kind: (size, size) for kind, size in expected.items()}:
    fail(f"volkaris.icns holds {sizes}")
if not os.path.isfile(os.path.join(root, "README.md")):
    fail("README.md is missing beside the app")
signed = " (signed ad hoc, as Apple silicon needs)" if arch == "arm64" else ""
print(f"check-windows: ok: macos-{arch}: Info.plist {plist['CFBundleIdentifier']} {release}, volkaris and libraylib.dylib for {arch}{signed}, icns 16-1024 px")
PY
done
echo "check-windows: all checks passed; pictures in $shots"
