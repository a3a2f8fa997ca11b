#!/usr/bin/env bash
# Installs the user's launcher entries: Zelvora (which also opens zelvora:// links) and the partner edition, each
# starting this checkout's run.sh. Entries that are already up to date are left alone.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# Desktop entries quote arguments with double quotes and escape \ " ` $ inside them.
exec_path=$(printf '%s' "$repo/run.sh" | sed -e 's/[\\"`$]/\\&/g')

write() {
  local file="$apps/$1" text="$2"
  if [ ! -f "$file" ] || [ "$(cat "$file")" != "$text" ]; then
    printf '%s\n' "$text" >"$file.tmp"
    mv "$file.tmp" "$file"
  fi
}

write zelvora.desktop "[Desktop Entry]
Type=Application
Name=Zelvora
Comment=Practise video interviews and record your video CV
Exec=\"$exec_path\" %u
Terminal=false
Categories=Education;Office;
MimeType=x-scheme-handler/zelvora;"

write zelvora-partner.desktop "[Desktop Entry]
Type=Application
Name=Zelvora Video Interview
Comment=Answer the video interview an employer sent you
Exec=\"$exec_path\" --edition partner
Terminal=false
Categories=Office;"

if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" >/dev/null 2>&1 || true; fi
if command -v xdg-mime >/dev/null 2>&1; then xdg-mime default zelvora.desktop x-scheme-handler/zelvora >/dev/null 2>&1 || true; fi
