# Where install.sh puts Quarrant and where uninstall.sh takes it from; read by both (not run on its own).
# Sets: app_id, lib_dir (the program), bin_dir (its link), share_dir (launcher entry, icons, AppStream data),
# save_dir (the game's saved data, which only uninstall.sh --purge touches) and icon_sizes.
# With a prefix P: P/lib/quarrant, P/bin and P/share; without one: ~/.local/lib/quarrant, ~/.local/bin and
# ${XDG_DATA_HOME:-~/.local/share}.

app_id=org.quarrant.Quarrant
icon_sizes="48 64 128 256 512"

fail() {
  echo "$script_name: $*" >&2
  exit 2
}

# An absolute, tidy form of a directory given on the command line (it need not exist yet).
absolute_dir() {
  case "$1" in
    /*) printf '%s' "$1" ;;
    *) printf '%s/%s' "$(pwd -P)" "$1" ;;
  esac | sed -e 's|//*|/|g' -e 's|/\./|/|g' -e 's|/\.$||' -e 's|\(.\)/$|\1|'
}

set_paths() {
  prefix=$1
  [ -n "${HOME:-}" ] || fail "HOME is not set; it is where the game is installed."
  case "$HOME" in /*) ;; *) fail "HOME ('$HOME') is not an absolute path." ;; esac
  # The game keeps its saves here whatever the prefix (the same rule as the game's own).
  case "${XDG_DATA_HOME:-}" in
    /*) save_dir=$XDG_DATA_HOME/quarrant ;;
    *) save_dir=$HOME/.local/share/quarrant ;;
  esac
  if [ -n "$prefix" ]; then
    prefix=$(absolute_dir "$prefix")
    lib_dir=$prefix/lib/quarrant
    bin_dir=$prefix/bin
    share_dir=$prefix/share
  else
    lib_dir=$HOME/.local/lib/quarrant
    bin_dir=$HOME/.local/bin
    # A relative XDG_DATA_HOME is not valid and is ignored, as the standard says.
    case "${XDG_DATA_HOME:-}" in
      /*) share_dir=$XDG_DATA_HOME ;;
      *) share_dir=$HOME/.local/share ;;
    esac
  fi
  desktop_file=$share_dir/applications/$app_id.desktop
  metainfo_file=$share_dir/metainfo/$app_id.metainfo.xml
  link=$bin_dir/quarrant
  program=$lib_dir/quarrant
  marker=$lib_dir/.installed-by-quarrant
}

icon_file() {
  printf '%s' "$share_dir/icons/hicolor/$1x$1/apps/$app_id.png"
}
