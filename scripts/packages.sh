# Debian packages the game needs to run, and what its tests add on top.
RUNTIME_PACKAGES=(stockfish fonts-dejavu-core fontconfig libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 xdg-utils)
TEST_PACKAGES=(xvfb xauth xdotool x11-utils imagemagick pgn-extract matchbox-window-manager)
