#!/usr/bin/env bash
# CI: builds what players get and tries it as a player would.
#  1. tools/release.sh: the four archives, the Debian package, SHA256SUMS.
#  2. Each archive holds the game, the window library of its platform, the five levels, the
#     icon, the licences and the read-me; each stays within its size budget.
#  3. The package installs with dpkg, runs headless (600 frames, a report) and in a window
#     under the virtual screen, starts against `dotnet run` (bench/startup.sh), and is removed;
#     nothing of it is left but the player's data folder.
# Needs root (dpkg) and what tools/setup.sh installs. Usage: bash tools/ci-package.sh [OUT]
set -euo pipefail
cd "$(dirname "$0")/.."
started=$(date +%s)
if [ $# -gt 0 ]; then out=$1; own_out=0; else out=$(mktemp -d "${TMPDIR:-/tmp}/nh-dist.XXXXXX"); own_out=1; fi
fail() { echo "ci-package: FAILED: $*" >&2; exit 1; }
step() { echo "ci-package: $*"; }

# Budgets, packed: the .NET runtime alone is about 30 MB of each; the rest is room for the game
# to grow, not for a second runtime, debug builds or test files slipping in.
archive_budget_kb=$((45 * 1024))
deb_budget_kb=$((35 * 1024))

# The release and its checks need zip and unzip; CI's machine may be new.
missing=()
for tool in zip unzip; do command -v "$tool" >/dev/null || missing+=("$tool"); done
if [ "${#missing[@]}" -gt 0 ]; then
  step "installing ${missing[*]}"
  DEBIAN_FRONTEND=noninteractive apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
fi

bash tools/release.sh "$out"
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n1)
(cd "$out" && sha256sum --quiet -c SHA256SUMS) || fail "SHA256SUMS does not match the files"

# --- what each archive holds -----------------------------------------------------------------
check_archive() { # FILE LISTER TOP GAMEDIR EXE NATIVE ICON: GAMEDIR and ICON are within TOP
  local file=$1 list top=$3 game="$3/$4" want
  [ "$4" = . ] && game=$top
  list=$($2 "$out/$file")
  for want in "$game/$5" "$game/$6" "$top/$7" "$top/README.txt" "$top/licenses/NightHollow.txt" "$top/licenses/dotnet-LICENSE.txt" \
              "$top/licenses/raylib.txt" "$game/Levels/Scene01.json" "$game/Levels/Scene02.json" "$game/Levels/Scene03.json" \
              "$game/Levels/Scene04.json" "$game/Levels/Scene05.json"; do
    grep -qxF -- "$want" <<<"$list" || fail "$file lacks $want"
  done
  local kb=$(( $(stat -c %s "$out/$file") / 1024 ))
  [ "$kb" -le "$archive_budget_kb" ] || fail "$file is ${kb} KB, over its budget of ${archive_budget_kb} KB"
  step "$file: ${kb} KB (budget ${archive_budget_kb} KB); the game, its window library, levels, icon and licences are in it"
}
tarlist() { tar tzf "$1" | sed 's:/$::'; }
ziplist() { unzip -Z1 "$1" | sed 's:/$::'; }
linux="night-hollow-$version-linux-x64"
check_archive "$linux.tar.gz" tarlist "$linux" . NightHollow libraylib.so icons/night-hollow-256.png
win="night-hollow-$version-win-x64"
check_archive "$win.zip" ziplist "$win" . NightHollow.exe raylib.dll night-hollow.ico
for rid in osx-arm64 osx-x64; do
  mac="night-hollow-$version-$rid"
  check_archive "$mac.tar.gz" tarlist "$mac" "Night Hollow.app/Contents/MacOS" NightHollow libraylib.dylib "Night Hollow.app/Contents/Resources/night-hollow.icns"
  tar xzf "$out/$mac.tar.gz" -O "$mac/Night Hollow.app/Contents/Info.plist" | grep -q "<string>$version</string>" \
    || fail "$mac: Info.plist does not carry version $version"
  step "$mac: needs macOS $(tar xzf "$out/$mac.tar.gz" -O "$mac/Night Hollow.app/Contents/Info.plist" | sed -n 's:.*LSMinimumSystemVersion</key><string>\(.*\)</string>.*:\1:p')"
done
# The native libraries must be the ones of each platform, not copies of this machine's.
[ "$(unzip -p "$out/$win.zip" "$win/NightHollow.exe" | grep -ac IHDR)" -gt 0 ] || fail "win-x64: NightHollow.exe carries no icon"
unzip -p "$out/$win.zip" "$win/NightHollow.exe" > "$out/NightHollow.exe"
python3 -c 'import struct,sys; d=open(sys.argv[1],"rb").read(4096); pe=struct.unpack("<I",d[60:64])[0]; sys.exit(struct.unpack("<H",d[pe+92:pe+94])[0]!=2)' "$out/NightHollow.exe" \
  || fail "win-x64: NightHollow.exe would open a console window beside the game"
rm -f "$out/NightHollow.exe"
magic() { od -An -c -N4 | tr -d ' \n'; }
[ "$(tar xzf "$out/$linux.tar.gz" -O "$linux/libraylib.so" | magic)" = '177ELF' ] || fail "linux-x64: libraylib.so is no Linux library"
[[ "$(unzip -p "$out/$win.zip" "$win/raylib.dll" | magic)" == MZ* ]] || fail "win-x64: raylib.dll is no Windows library"
[ "$(tar xzf "$out/night-hollow-$version-osx-arm64.tar.gz" -O "night-hollow-$version-osx-arm64/Night Hollow.app/Contents/MacOS/libraylib.dylib" | magic)" = '317372355376' ] \
  || fail "osx-arm64: libraylib.dylib is no macOS library"

# --- the Debian package, installed ---------------------------------------------------------------
deb="$out/night-hollow_${version}_amd64.deb"
deb_kb=$(( $(stat -c %s "$deb") / 1024 ))
[ "$deb_kb" -le "$deb_budget_kb" ] || fail "the package is ${deb_kb} KB, over its budget of ${deb_budget_kb} KB"
[ "$(id -u)" -eq 0 ] || fail "installing the package needs root"
if dpkg-query -W -f='${Status}' night-hollow 2>/dev/null | grep -q "install ok installed"; then
  fail "night-hollow is already installed on this machine; remove it first (dpkg --purge night-hollow)"
fi
export DEBIAN_FRONTEND=noninteractive
if ! dpkg -i "$deb"; then
  step "installing the package's missing dependencies"
  apt-get update -qq && apt-get install -f -y -qq >/dev/null || { dpkg --purge night-hollow || true; fail "the package's dependencies cannot be installed"; }
fi
dpkg-query -L night-hollow > "$out/files.txt"
player=$(mktemp -d "${TMPDIR:-/tmp}/nh-player.XXXXXX")
# A failed check still takes the package and the player's folder of this run away.
remove() { dpkg --purge night-hollow >/dev/null 2>&1 || true; rm -rf "$player"; }
trap remove EXIT
command -v night-hollow >/dev/null || fail "no night-hollow command on the path"
night-hollow --version | grep -qF "night-hollow $version" || fail "night-hollow --version does not say $version"
XDG_DATA_HOME="$player" night-hollow --headless --frames 600 --report "$player/report.json" \
  || fail "the installed game's headless run failed"
grep -q '"frames": 600' "$player/report.json" || fail "the report does not count 600 frames"
grep -q "\"version\": \"$version" "$player/report.json" || fail "the report does not carry version $version"
step "installed: 600 headless frames, report written"
XDG_DATA_HOME="$player" xvfb-run -a -s "-screen 0 1280x720x24" night-hollow --frames 120 --screenshot "$player/menu.png" \
  || fail "the installed game's window did not start"
[ -s "$player/menu.png" ] || fail "the installed game's window drew no picture"
[ -s "$player/NightHollow/night-hollow.log" ] || fail "the installed game kept no log in the player's data folder"
head -n1 "$player/NightHollow/night-hollow.log" | grep -qF "Night Hollow $version" || fail "the log's first line does not name version $version"
step "installed: the window opened under the virtual screen and drew the menu"
desktop=/usr/share/applications/org.nighthollow.NightHollow.desktop
grep -qx "Exec=night-hollow" "$desktop" && grep -qx "Icon=night-hollow" "$desktop" || fail "the desktop entry does not start the game with its icon"
[ -s /usr/share/icons/hicolor/256x256/apps/night-hollow.png ] || fail "no icon in the theme"
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate "$desktop" || fail "the desktop entry is not valid"
fi
if command -v appstreamcli >/dev/null; then
  appstreamcli validate --no-net /usr/share/metainfo/org.nighthollow.NightHollow.metainfo.xml >/dev/null || fail "the AppStream metadata is not valid"
fi

# Against the README's way of playing from the sources, built beforehand so only the start is timed.
dotnet build src/NightHollow.Desktop -v quiet -nologo >/dev/null
bash bench/startup.sh installed=night-hollow "dotnet run=dotnet run --project src/NightHollow.Desktop --" | tee "$out/startup.txt"

dpkg --purge night-hollow >/dev/null
trap - EXIT
left=()
while IFS= read -r f; do
  [ "$f" = /. ] && continue
  [ -e "$f" ] || [ -L "$f" ] || continue
  # A folder another package owns too (/usr/share/icons ...) stays, as it should.
  if [ -d "$f" ] && [ ! -L "$f" ] && dpkg-query -S "$f" >/dev/null 2>&1; then continue; fi
  left+=("$f")
done < "$out/files.txt"
[ "${#left[@]}" -eq 0 ] || fail "removing the package left: ${left[*]}"
dpkg-query -W night-hollow >/dev/null 2>&1 && fail "dpkg still knows the package after --purge"
[ -s "$player/NightHollow/night-hollow.log" ] || fail "removing the package took the player's data folder"
rm -rf "$player"
step "removed: nothing left but the player's data folder"
if [ "$own_out" = 1 ]; then
  rm -rf "$out"
  step "done in $(( $(date +%s) - started )) s"
else
  step "done in $(( $(date +%s) - started )) s; packages in $out"
fi
