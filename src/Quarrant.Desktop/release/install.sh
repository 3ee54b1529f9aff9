#!/bin/sh
# Installs Quarrant for the user who runs it: the program under ~/.local/lib/quarrant with a link
# ~/.local/bin/quarrant, and the launcher entry, the icons and the AppStream data under
# ${XDG_DATA_HOME:-~/.local/share}. Running it again installs this copy over the last one. It touches
# nothing else; uninstall.sh takes it away again.
#
#   ./install.sh [--prefix DIR]
#
#   --prefix DIR   install under DIR instead: DIR/lib/quarrant, DIR/bin/quarrant and DIR/share
set -eu
script_name=install.sh
here=$(cd "$(dirname "$0")" && pwd -P)
. "$here/install-paths.sh"

prefix=""
while [ $# -gt 0 ]; do
  common_option "$@"
  [ "$shift_by" -gt 0 ] || unknown_option "$1"
  shift "$shift_by"
done
set_paths "$prefix"

# What is installed comes from beside this script: everything but the share directory is the program.
[ -x "$here/quarrant" ] || fail "the program 'quarrant' is not beside this script ($here)."
for f in "applications/$app_id.desktop" "metainfo/$app_id.metainfo.xml"; do
  [ -f "$here/share/$f" ] || fail "share/$f is missing beside this script."
done
for n in $icon_sizes; do
  [ -f "$here/share/icons/hicolor/${n}x$n/apps/$app_id.png" ] || fail "the ${n}x$n icon is missing beside this script."
done
[ "$here" != "$lib_dir" ] || fail "this copy is the installed one ($lib_dir); run the install.sh of the copy to install."

# Nothing is touched before everything is known to be ours to touch.
if [ -e "$lib_dir" ] || [ -L "$lib_dir" ]; then
  [ -d "$lib_dir" ] && [ ! -L "$lib_dir" ] && [ -f "$marker" ] \
    || fail "$lib_dir is there already and was not made by this installer; move it away first."
fi
if [ -e "$link" ] || [ -L "$link" ]; then
  [ -L "$link" ] && [ "$(readlink "$link")" = "$program" ] \
    || fail "$link is there already and is not this game's link; move it away first."
fi
for f in "$desktop_file" "$metainfo_file"; do
  if [ -e "$f" ] && [ ! -f "$marker" ]; then fail "$f is there already and was not made by this installer; move it away first."; fi
done

# The directories this install makes, so that uninstall.sh takes away exactly those (and only while empty).
created=""
old_created=""
[ -f "$marker" ] && old_created=$(sed -n 's/^dir //p' "$marker")
make_dir() {
  missing=""
  d=$1
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname "$d")
  done
  mkdir -p "$1"
  created="$created$missing"
}

# The program: a fresh copy beside the old one, then put in its place.
staging=$lib_dir.installing
rm -rf "$staging"
make_dir "$(dirname "$lib_dir")"
mkdir "$staging"
for entry in "$here"/* "$here"/.[!.]*; do
  [ -e "$entry" ] || continue
  case "$(basename "$entry")" in share|.installed-by-quarrant) continue ;; esac
  cp -R "$entry" "$staging/"
done
rm -rf "$lib_dir"
mv "$staging" "$lib_dir"

# The launcher entry starts the installed program by its full path, so it works whatever PATH holds.
make_dir "$share_dir/applications"
escaped=$(printf '%s' "$program" | sed 's/[\\"`$]/\\&/g')
exec_value=$(printf '"%s"' "$escaped" | sed -e 's/\\/\\\\/g' -e 's/%/%%/g')
try_value=$(printf '%s' "$program" | sed 's/\\/\\\\/g')
EXEC_VALUE=$exec_value TRY_VALUE=$try_value awk '
  /^Exec=/ { print "Exec=" ENVIRON["EXEC_VALUE"]; next }
  /^TryExec=/ { print "TryExec=" ENVIRON["TRY_VALUE"]; next }
  { print }
' "$here/share/applications/$app_id.desktop" > "$desktop_file.new"
mv "$desktop_file.new" "$desktop_file"

make_dir "$share_dir/metainfo"
cp "$here/share/metainfo/$app_id.metainfo.xml" "$metainfo_file"
for n in $icon_sizes; do
  icon=$(icon_file "$n")
  make_dir "$(dirname "$icon")"
  cp "$here/share/icons/hicolor/${n}x$n/apps/$app_id.png" "$icon"
done

make_dir "$bin_dir"
ln -sfn "$program" "$link"

# The record of this install, read by uninstall.sh.
{
  echo "# Installed by Quarrant's install.sh; uninstall.sh reads this."
  printf '%s\n%s\n' "$old_created" "$created" | sed '/^$/d' | sort -u | sed 's/^/dir /'
} > "$marker"

echo "Quarrant is installed: find it in your desktop's launcher, or run $link."
case ":${PATH:-}:" in
  *":$bin_dir:"*) ;;
  *) echo "($bin_dir is not on your PATH, so in a terminal start it as $link.)" ;;
esac
echo "To remove it: $lib_dir/uninstall.sh${prefix:+ --prefix $prefix} (add --purge to delete your saved games too)."
