#!/usr/bin/env bash
# Installs Bellway Buses for the current user, no root needed:
#   the game        $XDG_DATA_HOME/bellway-buses/        (default ~/.local/share/bellway-buses/)
#   a launcher      ~/.local/bin/bellway-buses
#   its icon        $XDG_DATA_HOME/icons/hicolor/256x256/apps/bellway-buses.png
#   the menu entry  $XDG_DATA_HOME/applications/bellway-buses.desktop
# Usage: packaging/linux/install.sh [--from PUBLISHED_FOLDER]
# Without --from it installs artifacts/publish/linux-x64, publishing it first when it is missing.
# Progress (save.db) lives apart, in $XDG_DATA_HOME/BellwayBuses, and is never touched.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
from=""
while [ $# -gt 0 ]; do
  case "$1" in
    --from) [ $# -ge 2 ] || { echo "install.sh: --from needs a folder" >&2; exit 2; }; from="$2"; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown argument \"$1\" (try --help)" >&2; exit 2 ;;
  esac
done
if [ -z "$from" ]; then
  from="$repo/artifacts/publish/linux-x64"
  if [ ! -x "$from/BellwayBuses" ]; then
    echo "== publishing the linux-x64 build (once)"
    dotnet publish "$repo/src/BusGame.Desktop" -p:PublishProfile=linux-x64 -nologo -v minimal
  fi
fi
if [ ! -x "$from/BellwayBuses" ] || [ ! -d "$from/assets" ]; then
  echo "install.sh: $from does not hold a built game (BellwayBuses and assets/)" >&2
  exit 1
fi

data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac   # XDG: a relative path is ignored
game_dir="$data_home/bellway-buses"
bin_dir="$HOME/.local/bin"
icon_dir="$data_home/icons/hicolor/256x256/apps"
apps_dir="$data_home/applications"

# a fresh copy: files of an older version must not linger beside the new one
rm -rf "$game_dir.new"
mkdir -p "$game_dir.new" "$bin_dir" "$icon_dir" "$apps_dir"
cp -R "$from/." "$game_dir.new/"
rm -rf "$game_dir"
mv "$game_dir.new" "$game_dir"
ln -sfn "$game_dir/BellwayBuses" "$bin_dir/bellway-buses"
cp "$game_dir/assets/icon/bellway-buses.png" "$icon_dir/bellway-buses.png"

# the entry names the launcher by its full path (quoted, for spaces): ~/.local/bin is not on every
# menu's PATH; a path with characters the entry format would need escaped falls back to the name
exec_path="$bin_dir/bellway-buses"
if [[ "$exec_path" =~ ^[A-Za-z0-9._/@+~\ -]+$ ]]; then exec_line="Exec=\"$exec_path\""; else exec_line="Exec=bellway-buses"; fi
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf '%s\n' "$exec_line" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/bellway-buses.desktop" > "$apps_dir/bellway-buses.desktop"
chmod 644 "$apps_dir/bellway-buses.desktop"

# menus pick the entry up by themselves; these only make it quicker where the tools exist
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps_dir" || true

echo "installed Bellway Buses ($(du -sh "$game_dir" | cut -f1)) in $game_dir"
echo "menu entry: $apps_dir/bellway-buses.desktop"
case ":$PATH:" in *":$bin_dir:"*) echo "start it from the menu or with: bellway-buses" ;; *) echo "start it from the menu or with: $exec_path" ;; esac
