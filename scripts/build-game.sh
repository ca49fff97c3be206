#!/usr/bin/env bash
# Compiles the game ahead of time into one native program, src/ChessGame/bin/Release/native/ChessGame
# (what ./play.sh runs, and the window tests and the figures benchmark with it). The first time takes
# half a minute or more (the compiler's packages are fetched, the whole game compiled). When nothing it
# is built from is newer than the program (a file or a folder under src/, outside bin/ and obj/, or the
# build settings beside it), it is left as it is at once: an edit or a git pull changes a file's or,
# for a removed file, its folder's time. Needs gcc and the C library's files to link, and rsvg-convert
# for the icons (scripts/packages.sh: BUILD_PACKAGES).
set -euo pipefail
cd "$(dirname "$(readlink -f "$0")")/.."
program=src/ChessGame/bin/Release/native/ChessGame
inputs=(src Directory.Build.props Directory.Packages.props VERSION desktop)
[ -e global.json ] && inputs+=(global.json)
[ -e nuget.config ] && inputs+=(nuget.config)
if [ -x "$program" ] && [ -z "$(find "${inputs[@]}" \( -name bin -o -name obj \) -prune -o -newer "$program" -print -quit)" ]; then
  exit 0
fi
dotnet publish src/ChessGame/ChessGame.csproj -c Release --use-current-runtime -o src/ChessGame/bin/Release/native -nologo -v quiet
# The window's icon, beside the program (the installers copy the same tree).
scripts/make-icons.sh src/ChessGame/bin/Release/native/icons
# The publish leaves a program it found up to date as it was: its time says when it was last checked.
touch "$program"
