# The libraries the game window opens (OpenGL, X11 and its extensions, ALSA), by the names the linker knows them by.
# Sourced, not run: scripts/play.sh looks for them before it starts the game, scripts/install-deps.sh installs them.
window_libraries=(libGL.so.1 libX11.so.6 libXrandr.so.2 libXinerama.so.1 libXcursor.so.1 libXi.so.6 libasound.so.2)
