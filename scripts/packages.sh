# Debian packages the game needs to run, to be compiled ahead of time (a C compiler and the C library's
# files to link it), and what its tests add on top.
# pgn-extract and gnuchess-book are data the game reads where installed: the openings' names
# (pgn-extract's eco.pgn) and the computer's opening book (a Polyglot book); it plays without them.
RUNTIME_PACKAGES=(stockfish pgn-extract gnuchess-book fonts-dejavu-core fontconfig libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 xdg-utils)
BUILD_PACKAGES=(gcc libc6-dev librsvg2-bin)
TEST_PACKAGES=(xvfb xauth xdotool x11-utils imagemagick pgn-extract matchbox-window-manager desktop-file-utils appstream lintian binutils toga2 fairymax gnuchess phalanx x11-xserver-utils iproute2)
