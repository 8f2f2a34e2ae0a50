#!/usr/bin/env bash
# Builds the release folders for every desktop from this machine: linux-x64 (native), win-x64 and osx-arm64
# (self-contained, precompiled), one folder each under OUT, and checks that each holds what it needs.
#   packaging/release.sh OUT          build and check
#   packaging/release.sh OUT --play   also play every example script headless with the native build, copied to a
#                                     folder of its own and started with no .NET on the path, and open its window
#                                     under Xvfb
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:?usage: packaging/release.sh OUT [--play]}"
play="${2:-}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
project=src/Kickstand.Desktop

say() { printf '== %s\n' "$*" >&2; }
fail() { printf 'release: %s\n' "$*" >&2; exit 1; }

# Two restores in all: the native build's own (the compiler is a package for this machine only), then one for
# both cross-published desktops together, which then publish without restoring again.
say "linux-x64 (native)"
rm -rf "$out/linux-x64" "$out/win-x64" "$out/osx-arm64"
dotnet publish "$project" -c Release -r linux-x64 -o "$out/linux-x64" -nologo -clp:NoSummary
say "restore for win-x64 and osx-arm64"
dotnet restore "$project" -p:_IsPublishing=true -p:KickstandNative=false -p:KickstandRestoreFor=win-x64+osx-arm64 -nologo
for rid in win-x64 osx-arm64; do
  say "$rid"
  dotnet publish "$project" -c Release -r "$rid" --no-restore -o "$out/$rid" -nologo -clp:NoSummary
done

# What each folder must hold: the program, the window and database libraries for that desktop, the collector the
# runtime is told to load (a name from another desktop would stop the game before its first line), the content.
need() {
  local dir="$out/$1"; shift
  for f in "$@"; do [ -e "$dir/$f" ] || fail "$dir lacks $f"; done
}
need linux-x64 Kickstand libraylib.so libe_sqlite3.so content/levels content/city
need win-x64 Kickstand.exe Kickstand.dll raylib.dll e_sqlite3.dll coreclr.dll content/levels content/city
need osx-arm64 Kickstand Kickstand.dll libraylib.dylib libe_sqlite3.dylib libcoreclr.dylib content/levels content/city
[ ! -e "$out/linux-x64/Kickstand.dll" ] || fail "the linux-x64 build is not native (Kickstand.dll beside it)"
for rid in win-x64 osx-arm64; do
  gc="$(sed -n 's/.*"System.GC.Name": *"\([^"]*\)".*/\1/p' "$out/$rid/Kickstand.runtimeconfig.json")"
  [ -n "$gc" ] && need "$rid" "$gc"
done
# An Apple-silicon Mac starts no program without a code signature (an ad hoc one is enough): its code directory.
LC_ALL=C grep -qaP '\xfa\xde\x0c\x02' "$out/osx-arm64/Kickstand" || fail "the osx-arm64 executable is not signed"

for rid in linux-x64 win-x64 osx-arm64; do
  printf '%-10s %6s  %s files\n' "$rid" "$(du -sh "$out/$rid" | cut -f1)" "$(find "$out/$rid" -type f | wc -l)"
done

[ "$play" = "--play" ] || exit 0

# The native build on its own: copied away from the build, with no dotnet on the path and no .NET variables.
copy="$(mktemp -d -t kickstand-native.XXXXXX)"
trap 'rm -rf "$copy"' EXIT
cp -a "$out/linux-x64" "$copy/game"
empty_path="$copy/no-tools"
mkdir -p "$empty_path"
run() { env -u DOTNET_ROOT -u DOTNET_HOST_PATH PATH="$empty_path" "$copy/game/Kickstand" "$@"; }

[ "$(run --version)" = "$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$project/Kickstand.Desktop.csproj")" ] || fail "--version does not print the project's version"
for script in scripts/*.txt; do
  say "native build plays $script"
  run play "$script" --headless --data-dir "$copy/data-$(basename "$script" .txt)" >/dev/null \
    || fail "the native build failed $script"
done

# The Windows build, where Wine is installed: started for real, it plays scripts headless (the runtime, its collector,
# the database library and the game's own Windows paths: the data folder comes from %APPDATA%).
wine="$(command -v wine64 || { [ -x /usr/lib/wine/wine64 ] && echo /usr/lib/wine/wine64; } || true)"
if [ -n "$wine" ]; then
  export WINEPREFIX="$copy/wine" WINEDEBUG=-all
  cp -a "$out/win-x64" "$copy/win"
  winrun() { (cd "$copy/win" && DISPLAY= "$wine" ./Kickstand.exe "$@" </dev/null); }
  [ "$(winrun --version 2>/dev/null | tr -d '\r' | tail -1)" = "$(run --version)" ] || fail "the Windows build does not start under Wine"
  cp scripts/startup-to-menu.txt scripts/ride-level-by-autopilot.txt "$copy/win/"
  for script in startup-to-menu.txt ride-level-by-autopilot.txt; do
    say "Windows build plays scripts/$script under Wine"
    winrun play "$script" --headless --data-dir 'C:\kickstand-data' >/dev/null || fail "the Windows build failed scripts/$script under Wine"
  done
  started="$(winrun --headless --frames 2 2>&1 | tr -d '\r')"
  grep -q 'data in C:\\users\\.*\\AppData\\Roaming\\Kickstand$' <<<"$started" \
    || fail "the Windows build does not keep its data in %APPDATA%\\Kickstand: $started"
else
  say "no Wine: the Windows build was built and checked, not run"
fi

command -v Xvfb >/dev/null || { say "no Xvfb: the window was not opened"; exit 0; }
say "native build opens its window"
# The server picks a free display and writes its number once clients can connect.
Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$copy/display" 2>/dev/null &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null; rm -rf "$copy"' EXIT
for _ in $(seq 100); do [ -s "$copy/display" ] && break; sleep 0.1; done
[ -s "$copy/display" ] || fail "Xvfb did not start"
export DISPLAY=":$(tr -dc 0-9 < "$copy/display")"
run --data-dir "$copy/data-window" --exit-after 3 --screenshot "$copy/window.png" 2>"$copy/window.err" \
  || { cat "$copy/window.err" >&2; fail "the native build's window did not run"; }
[ -s "$copy/window.png" ] || fail "the native build's window wrote no picture"
grep -q '^.* OpenGL ' "$copy/data-window/kickstand.log" || fail "the log does not name the OpenGL driver"
run play scripts/menu-to-ride-and-home.txt --data-dir "$copy/data-window-ride" >/dev/null \
  || fail "the native build failed scripts/menu-to-ride-and-home.txt in its window"
say "native build: every script headless and a ride in its window"
