#!/bin/sh
# Takes away what install.sh put in place: the program, its link, the launcher entry, the icons and the
# AppStream data, and the directories the install made once they are empty. Saved games stay unless
# --purge is given.
#
#   ./uninstall.sh [--prefix DIR] [--purge]
#
#   --prefix DIR   the prefix the game was installed under
#   --purge        also delete the saved games ($XDG_DATA_HOME/quarrant, else ~/.local/share/quarrant)
set -eu
script_name=uninstall.sh
here=$(cd "$(dirname "$0")" && pwd -P)
. "$here/install-paths.sh"

prefix=""
purge=false
while [ $# -gt 0 ]; do
  if [ "$1" = --purge ]; then purge=true; shift; continue; fi
  common_option "$@"
  [ "$shift_by" -gt 0 ] || unknown_option "$1"
  shift "$shift_by"
done
set_paths "$prefix"

if [ ! -f "$marker" ]; then
  echo "Quarrant is not installed under $lib_dir: nothing to take away."
  found=false
else
  found=true
  created=$(sed -n 's/^dir //p' "$marker")
  [ -L "$link" ] && [ "$(readlink "$link")" = "$program" ] && rm -f "$link"
  rm -f "$desktop_file" "$metainfo_file"
  for n in $icon_sizes; do rm -f "$(icon_file "$n")"; done
  rm -rf "$lib_dir"
  # Deepest first, and only while empty: something else may have moved in since.
  printf '%s\n' "$created" | sed '/^$/d' | awk '{ print length($0) "\t" $0 }' | sort -rn | cut -f2- |
    while IFS= read -r dir; do
      rmdir "$dir" 2>/dev/null || true
    done
  echo "Quarrant is uninstalled."
fi

if $purge; then
  if [ -d "$save_dir" ] && [ ! -L "$save_dir" ]; then
    rm -rf "$save_dir"
    echo "The saved games in $save_dir are deleted."
  fi
elif [ -d "$save_dir" ] && $found; then
  echo "Your saved games stay in $save_dir (uninstall.sh --purge deletes them)."
fi
