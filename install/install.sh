#!/bin/sh
# Installs Kavo Home for this user from the folder this script is in (a published folder): the program goes to
# $XDG_DATA_HOME/kavohome-game (~/.local/share/kavohome-game), with a menu entry and the game's icon at the usual
# sizes. Everything it adds is listed in the program folder's installed.txt, which uninstall.sh reads to remove
# exactly that. Installing again replaces the program and keeps the game's data.
set -eu
src=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
dest=$data_home/kavohome-game
apps=$data_home/applications
theme=$data_home/icons/hicolor

[ -x "$src/KavoHome" ] || { echo "install.sh: no KavoHome program beside this script ($src)" >&2; exit 1; }
[ "$src" != "$dest" ] || { echo "install.sh: already installed here; run uninstall.sh to remove it" >&2; exit 1; }

# An older install goes first, by its own list; the game's data stays.
if [ -f "$dest/installed.txt" ] && [ -x "$dest/uninstall.sh" ]; then "$dest/uninstall.sh" --quiet; fi
[ ! -e "$dest" ] || { echo "install.sh: $dest is in the way; move it aside first" >&2; exit 1; }

list=$(mktemp)
stage=$(mktemp -d)
done_ok=false
# A failed install takes back what it added so far.
finish() {
  if ! $done_ok; then
    echo "install.sh: failed; taking back what was added" >&2
    if [ -d "$dest" ] && [ -x "$dest/uninstall.sh" ]; then cp "$list" "$dest/installed.txt"; "$dest/uninstall.sh" --quiet || true
    else rm -rf "$dest.new"; sort -r "$list" | grep '^dir ' | cut -c5- | while IFS= read -r d; do rmdir "$d" 2>/dev/null || true; done; fi
  fi
  rm -rf "$list" "$stage"
}
trap finish EXIT
# Directories are listed only when this install made them, parents first.
make_dir() {
  [ -d "$1" ] && return 0
  make_dir "$(dirname "$1")"
  mkdir "$1"
  echo "dir $1" >> "$list"
}

make_dir "$data_home"
rm -rf "$dest.new"
mkdir "$dest.new"
cp -R "$src/." "$dest.new/"
mv "$dest.new" "$dest"
echo "dir $dest" >> "$list"

# Drawn by the program from its own SVG, into a stage first so the folders they need are known and listed.
"$dest/KavoHome" --write-icons "$stage" > "$stage/files.txt"
while IFS= read -r file; do
  make_dir "$(dirname "$theme/$file")"
  cp "$stage/$file" "$theme/$file"
  echo "file $theme/$file" >> "$list"
done < "$stage/files.txt"
[ -s "$stage/files.txt" ] || { echo "install.sh: the program wrote no icons" >&2; exit 1; }

make_dir "$apps"
# Exec wants \, ", ` and $ escaped inside its quotes.
exec_path=$(printf '%s' "$dest/KavoHome" | sed 's/[\\"`$]/\\\\&/g')
cat > "$apps/kavohome.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.0
Name=Kavo Home
GenericName=Pretend-play house
Comment=Play house with the family: rooms to explore, things to tap and move
Exec="$exec_path"
Path=$dest
Icon=kavohome
Terminal=false
Categories=Game;KidsGame;
StartupWMClass=KavoHome
DESKTOP
echo "file $apps/kavohome.desktop" >> "$list"

cp "$list" "$dest/installed.txt"
done_ok=true
echo "Kavo Home $("$dest/KavoHome" --version | sed 's/^Kavo Home //') installed in $dest (menu: Kavo Home)."
echo "To remove it: $dest/uninstall.sh (add --purge to delete the game's saved data too)."
