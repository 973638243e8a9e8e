# Shared by ./run and ./test: installs what the .NET SDK lacks, only when missing.
# xvfb/Mesa/X libraries: the window; xdotool and openbox: the window tests (real clicks, minimising under a
# window manager); python3-fonttools and fonts-noto-cjk: tools/generate-all (the font generator).
need_pkgs=()
have_pkg() { dpkg -s "$1" >/dev/null 2>&1; }

ensure_packages() {
  command -v dotnet >/dev/null || { echo "The .NET SDK (dotnet) is needed: https://dot.net" >&2; exit 1; }
  need_pkgs=()
  if [ "$(uname -s)" = "Linux" ] && command -v dpkg >/dev/null; then
    for p in xvfb xdotool openbox libgl1-mesa-dri libgl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 \
             python3 python3-fonttools fonts-noto-cjk; do
      have_pkg "$p" || need_pkgs+=("$p")
    done
    if [ ${#need_pkgs[@]} -gt 0 ]; then
      echo "Installing system packages: ${need_pkgs[*]}" >&2
      local sudo=""
      [ "$(id -u)" -ne 0 ] && sudo="sudo"
      $sudo apt-get update -qq >/dev/null || true
      DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${need_pkgs[@]}" >/dev/null
    fi
  fi
}

start_virtual_screen() {
  command -v Xvfb >/dev/null || { echo "No display and no Xvfb; install the xvfb package." >&2; exit 1; }
  local n
  for n in $(seq 90 130); do
    if [ ! -e "/tmp/.X11-unix/X$n" ] && [ ! -e "/tmp/.X$n-lock" ]; then
      Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
      XVFB_PID=$!
      export DISPLAY=":$n"
      trap 'kill $XVFB_PID 2>/dev/null || true' EXIT
      for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
      return 0
    fi
  done
  echo "No free display number for Xvfb." >&2
  exit 1
}
