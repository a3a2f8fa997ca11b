#!/usr/bin/env bash
# Installs the Debian packages the app and its tests need, only when something is missing.
set -euo pipefail
need=()
# Each program is checked by the very name the scripts and tests run, so another program that answers to a
# similar name (a "convert" that is not ImageMagick's, say) does not hide a missing package.
have() { command -v "$1" >/dev/null 2>&1; }
have ffmpeg     || need+=(ffmpeg)
have ffprobe    || need+=(ffmpeg)
have espeak-ng  || need+=(espeak-ng)
# Offline speech recognition for the answers' filler words, with its English model.
have pocketsphinx_continuous || need+=(pocketsphinx)
[ -f /usr/share/pocketsphinx/model/en-us/en-us.lm.bin ] || need+=(pocketsphinx-en-us)
have fc-match   || need+=(fontconfig)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)
# The window draws through OpenGL; Mesa also renders where there is no GPU (Xvfb).
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libgl1)
if [ "${1:-}" = "--test" ]; then
  have Xvfb     || need+=(xvfb xauth)
  have xdotool  || need+=(xdotool)
  have xwininfo || need+=(x11-utils)
  have xprop    || need+=(x11-utils)
  have xset     || need+=(x11-xserver-utils)
  have xrdb     || need+=(x11-xserver-utils)
  have xdg-screensaver || need+=(xdg-utils)
  have xdg-open || need+=(xdg-utils)
  have xclip    || need+=(xclip)
  have dbus-daemon || need+=(dbus-daemon)
  # The upload conformance checks run the tus reference client and server (npm packages) on Node.js.
  have node     || need+=(nodejs)
  have npm      || need+=(npm)
  for tool in import identify convert; do have "$tool" || need+=(imagemagick); done
  # The browser checks start this path, not whatever "chromium" the search path finds.
  [ -x /usr/bin/chromium ] || need+=(chromium)
  # scripts/start-postgres.sh runs initdb and pg_ctl of the newest installed version.
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  { [ -n "$pg_bin" ] && [ -x "$pg_bin/initdb" ] && [ -x "$pg_bin/pg_ctl" ]; } || need+=(postgresql)
fi
if [ ${#need[@]} -gt 0 ]; then
  SUDO=""; [ "$(id -u)" -eq 0 ] || SUDO="sudo"
  echo "Installing: ${need[*]}" >&2
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
