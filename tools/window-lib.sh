# Shared by the tools that drive the real window (kill-window.sh, kill-window-writes.sh); source it after setting ROOT
# and WORK. window_setup NAME FIRST-DISPLAY: checks the tools, builds the game (APP), starts a private Xvfb from display
# FIRST-DISPLAY up (XVFB_PID) and exports DISPLAY; it exits 2 when something is missing or does not build.
window_setup() {
  local who="$1" n="$2" tool _
  for tool in dotnet Xvfb xdotool; do command -v "$tool" >/dev/null || { echo "$who: $tool is not installed"; exit 2; }; done
  dotnet build "$ROOT/src/TapTrio.Desktop" -c Release -nologo -v q >"$WORK/build.log" 2>&1 || { tail -20 "$WORK/build.log"; exit 2; }
  APP="$ROOT/src/TapTrio.Desktop/bin/Release/net10.0/TapTrio.dll"
  while [[ -e "/tmp/.X${n}-lock" || -e "/tmp/.X11-unix/X${n}" ]]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 800x1400x24 -nolisten tcp >"$WORK/xvfb.log" 2>&1 &
  XVFB_PID=$!
  for _ in $(seq 1 50); do [[ -e "/tmp/.X11-unix/X${n}" ]] && break; sleep 0.2; done
  export DISPLAY=":$n" LIBGL_ALWAYS_SOFTWARE=1 XDG_DATA_HOME="$WORK/xdg"
}
