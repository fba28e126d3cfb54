#!/usr/bin/env bash
# Removes what install.sh put in place. Progress (save.db, settings.json, the log) in
# $XDG_DATA_HOME/BellwayBuses stays unless --remove-progress is given.
set -euo pipefail
remove_progress=false
for arg in "$@"; do
  case "$arg" in
    --remove-progress) remove_progress=true ;;
    -h|--help) sed -n '2,3p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "uninstall.sh: unknown argument \"$arg\" (try --help)" >&2; exit 2 ;;
  esac
done
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
rm -rf "$data_home/bellway-buses"
rm -f "$HOME/.local/bin/bellway-buses" "$data_home/icons/hicolor/256x256/apps/bellway-buses.png" "$data_home/applications/bellway-buses.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
if $remove_progress; then
  rm -rf "$data_home/BellwayBuses"
  echo "removed Bellway Buses and its saved progress"
else
  echo "removed Bellway Buses; saved progress stays in $data_home/BellwayBuses"
fi
