#!/bin/sh
# Removes what install.sh added, as its list (installed.txt beside this script) names it: the program folder, the
# menu entry, the icons, and the folders the install made when they are empty again. The game's data and cache
# folders stay unless --purge is given.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
purge=false quiet=false
for a in "$@"; do
  case $a in
    --purge) purge=true ;;
    --quiet) quiet=true ;;
    *) echo "usage: uninstall.sh [--purge]   (--purge also deletes the game's saved data and cache)" >&2; exit 2 ;;
  esac
done
list=$here/installed.txt
[ -f "$list" ] || { echo "uninstall.sh: $list is missing: this folder was not installed by install.sh" >&2; exit 1; }

if $purge; then
  rm -rf "${XDG_DATA_HOME:-$HOME/.local/share}/KavoHome" "${XDG_CACHE_HOME:-$HOME/.cache}/KavoHome"
fi

# Files first, then the folders the install made, deepest first, each only if nothing else lives there now.
grep '^file ' "$list" | cut -c6- | while IFS= read -r f; do rm -f "$f"; done
dirs=$(mktemp)
grep '^dir ' "$list" | cut -c5- | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2- > "$dirs"
while IFS= read -r d; do
  if [ "$d" = "$here" ]; then rm -rf "$d"; else rmdir "$d" 2>/dev/null || true; fi
done < "$dirs"
rm -f "$dirs"
$quiet || echo "Kavo Home removed$($purge && echo ', with its saved data' || echo '; its saved data stays in '"${XDG_DATA_HOME:-$HOME/.local/share}/KavoHome")."
