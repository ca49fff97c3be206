#!/usr/bin/env bash
# Shows every picture of the game in the real window under Xvfb, at the reference size and at the
# window's default size, saves screenshots under artifacts/ and checks known colours in them.
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/../.."
source tests/window/lib/xvfb.sh
tool=tests/window/ArtPreview/bin/Release/net10.0/ArtPreview.dll
[ -f "$tool" ] || dotnet build tests/window/ArtPreview/ArtPreview.csproj -c Release -nologo -v quiet

tmp=$(mktemp -d)
trap 'stop_xvfb; rm -rf "$tmp"' EXIT
start_xvfb 1200x2000 "$tmp" || exit 1

mkdir -p artifacts
timeout 300 dotnet "$tool" --out artifacts --width 1080 --height 1920
timeout 300 dotnet "$tool" --out artifacts --width 540 --height 960
