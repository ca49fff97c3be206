#!/usr/bin/env bash
# Shows every picture of the game in the real window under Xvfb, at the reference size and at the
# window's default size, saves screenshots under artifacts/ and checks known colours in them.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
tool=tests/window/ArtPreview/bin/Release/net10.0/ArtPreview.dll
[ -f "$tool" ] || dotnet build tests/window/ArtPreview/ArtPreview.csproj -c Release -nologo -v quiet

tmp=$(mktemp -d)
Xvfb -displayfd 3 -screen 0 1200x2000x24 -nolisten tcp 3>"$tmp/display" 2>"$tmp/xvfb.log" &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$tmp"' EXIT
for _ in $(seq 1 300); do [ -s "$tmp/display" ] && break; sleep 0.1; done
[ -s "$tmp/display" ] || { echo "Xvfb did not start:"; cat "$tmp/xvfb.log"; exit 1; }
export DISPLAY=":$(head -n1 "$tmp/display")"

mkdir -p artifacts
timeout 300 dotnet "$tool" --out artifacts --width 1080 --height 1920
timeout 300 dotnet "$tool" --out artifacts --width 540 --height 960
