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

# The script's own help: its opening comment.
usage() {
  awk 'NR > 1 && /^#/ { sub(/^# ?/, ""); print; next } NR > 1 { exit }' "$0"
  exit "$1"
}

# Reads an option both scripts take (--prefix DIR, --help) from the front of the arguments: sets prefix,
# and shift_by to how many arguments it took (0 when the first is not one of these).
common_option() {
  shift_by=0
  case "$1" in
    --prefix) [ $# -ge 2 ] && [ -n "$2" ] || fail "--prefix needs a directory."; prefix=$2; shift_by=2 ;;
    --prefix=*) prefix=${1#--prefix=}; [ -n "$prefix" ] || fail "--prefix needs a directory."; shift_by=1 ;;
    -h|--help) usage 0 ;;
  esac
}

unknown_option() {
  echo "$script_name: unknown option '$1'" >&2
  usage 2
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
