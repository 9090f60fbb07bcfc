#!/usr/bin/env bash
# Installs Shiftbot for the current user: the published game, a "shiftbot" command, the desktop
# entry, the icons (48 to 256 px, and scalable) and the AppStream metainfo, so the game shows in the desktop's application list
# and software centre. --uninstall removes exactly what the install put there; saves, settings and
# the log stay where they are.
#
#   tools/install-desktop.sh                 publish (self-contained linux-x64) and install
#   tools/install-desktop.sh --from DIR      install a build already published into DIR
#   tools/install-desktop.sh --uninstall
#
# Where: the game in $PREFIX/lib/shiftbot, the command in $PREFIX/bin (PREFIX defaults to
# ~/.local), the entry, the icons and the metainfo under ${XDG_DATA_HOME:-~/.local/share}, each
# named by the application id of data/settings/app.json. What was installed is listed in
# $PREFIX/lib/shiftbot/install-manifest; a file the install did not put there is never replaced or
# removed, and an install that fails half-way is undone.
set -euo pipefail
umask 022
# A "&" in a path must stay a "&" when it replaces a placeholder.
shopt -u patsub_replacement 2>/dev/null || true

usage() { sed -n '2,15s/^# \{0,1\}//p' "$0"; }
say() { printf 'install-desktop: %s\n' "$*" >&2; }

from="" uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --from) [ $# -ge 2 ] || { say "--from needs a folder"; exit 2; }; from="$2"; shift 2 ;;
    --from=*) from="${1#--from=}"; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) say "unknown option '$1'"; usage >&2; exit 2 ;;
  esac
done

[ -n "${HOME:-}" ] || { say "HOME is not set"; exit 1; }
case "$HOME" in /*) ;; *) say "HOME is not an absolute path: $HOME"; exit 1 ;; esac
prefix="${PREFIX:-$HOME/.local}"
case "$prefix" in /*) ;; *) say "PREFIX must be an absolute path, not '$prefix'"; exit 2 ;; esac
# As the XDG rule says, a relative XDG_* folder is ignored.
xdg() { case "${1:-}" in /*) printf '%s' "$1" ;; *) printf '%s' "$2" ;; esac; }
data_home="$(xdg "${XDG_DATA_HOME:-}" "$HOME/.local/share")"
app_dir="$prefix/lib/shiftbot"
bin_link="$prefix/bin/shiftbot"
manifest="$app_dir/install-manifest"
exe_name="Shiftbot.Desktop"
icon_root="$data_home/icons/hicolor"
icon_sizes=(48 64 128 256)

refresh_caches() {
  if [ -d "$data_home/applications" ] && command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data_home/applications" 2>/dev/null || true; fi
  if [ -d "$icon_root" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t -f "$icon_root" 2>/dev/null || true; fi
}

# The manifest: a kind ("dir", "tree", "link", "file") and a path per entry, each ended by a NUL
# (a path may hold any character but NUL, a newline included).
old_kinds=() old_paths=()
if [ -f "$manifest" ] && [ ! -L "$manifest" ]; then
  while IFS= read -r -d '' kind && IFS= read -r -d '' path; do old_kinds+=("$kind"); old_paths+=("$path"); done < "$manifest"
fi
# An install from before the manifest: its folder holds the game, and the rest is known by name.
if [ ${#old_paths[@]} -eq 0 ] && [ -f "$app_dir/$exe_name" ] && [ ! -e "$manifest" ]; then
  old_kinds+=(tree) old_paths+=("$app_dir")
  if [ -L "$bin_link" ] && [ "$(readlink -- "$bin_link")" = "$app_dir/$exe_name" ]; then old_kinds+=(link) old_paths+=("$bin_link"); fi
  old_entry="$data_home/applications/shiftbot.desktop"
  if [ -f "$old_entry" ] && grep -qxF "TryExec=$app_dir/$exe_name" "$old_entry"; then old_kinds+=(file) old_paths+=("$old_entry"); fi
  old_icon="$icon_root/256x256/apps/shiftbot.png"
  if [ -f "$old_icon" ] && cmp -s "$old_icon" "$app_dir/data/icons/shiftbot.png"; then old_kinds+=(file) old_paths+=("$old_icon"); fi
fi
listed() {   # listed PATH: the old manifest names it
  local i
  for i in "${!old_paths[@]}"; do [ "${old_paths[$i]}" = "$1" ] && return 0; done
  return 1
}

# Where the game keeps what is not installed, named on the way out (the game's own rule).
kept_folders() {
  local what folder
  while IFS= read -r -d '' what && IFS= read -r -d '' folder; do
    if [ -d "$folder" ]; then printf '  kept %s: %s\n' "$what" "$folder"; fi
  done < <(
    if [ -n "${SHIFTBOT_DATA_DIR:-}" ]; then printf '%s\0%s\0' "saves, settings and log" "$SHIFTBOT_DATA_DIR"; fi
    printf '%s\0%s\0' saves "$data_home/shiftbot"
    printf '%s\0%s\0' settings "$(xdg "${XDG_CONFIG_HOME:-}" "$HOME/.config")/shiftbot"
    printf '%s\0%s\0' log "$(xdg "${XDG_STATE_HOME:-}" "$HOME/.local/state")/shiftbot"
    printf '%s\0%s\0' "cached icons" "$(xdg "${XDG_CACHE_HOME:-}" "$HOME/.cache")/shiftbot")
}

if [ "$uninstall" = 1 ]; then
  if [ ${#old_paths[@]} -eq 0 ]; then
    say "no install found: $manifest is missing, so nothing is removed"
    exit 1
  fi
  left=()
  for ((i = ${#old_paths[@]} - 1; i >= 0; i--)); do
    path="${old_paths[$i]}"
    case "${old_kinds[$i]}" in
      file) [ -f "$path" ] && [ ! -L "$path" ] && rm -f -- "$path" ;;
      link) [ -L "$path" ] && rm -f -- "$path" ;;
      # Only ever our own folder: it must hold the game's executable.
      tree) [ -f "$path/$exe_name" ] && rm -rf -- "$path" ;;
      # The desktop's own indexes of a folder go with it when nothing else is left in it.
      dir) if [ -d "$path" ] && [ ! -L "$path" ]; then
             for cache in icon-theme.cache mimeinfo.cache; do
               [ -f "$path/$cache" ] && [ -z "$(ls -A -- "$path" | grep -vxF "$cache")" ] && rm -f -- "$path/$cache"
             done
             rmdir -- "$path" 2>/dev/null || left+=("$path")
           fi ;;
    esac
  done
  refresh_caches
  echo "Shiftbot removed from $prefix."
  for path in "${left[@]}"; do echo "  kept $path: other files are in it"; done
  # The game's own folders stay: delete them to start over.
  kept_folders
  exit 0
fi

repo="$(cd "$(dirname "$0")/.." && pwd)"
publish_dir=""
cleanup() { [ -z "$publish_dir" ] || rm -rf -- "$publish_dir"; }
if [ -z "$from" ]; then
  command -v dotnet >/dev/null 2>&1 || { say "dotnet is needed to publish the game (or give --from DIR)"; exit 1; }
  publish_dir="$(mktemp -d)"
  trap cleanup EXIT
  from="$publish_dir"
  echo "Publishing Shiftbot (self-contained, linux-x64)..."
  dotnet publish "$repo/src/Desktop/Shiftbot.Desktop.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishSingleFile=true -p:DebugType=none -o "$from" >/dev/null
fi
[ -x "$from/$exe_name" ] || { say "$from holds no published $exe_name"; exit 1; }
icon_files=()
for size in "${icon_sizes[@]}"; do icon_files+=("data/icons/${size}x${size}/shiftbot.png"); done
icon_files+=("data/icons/scalable/shiftbot.svg")
for file in "${icon_files[@]}"; do
  [ -f "$from/$file" ] || { say "$from has no $file"; exit 1; }
done
id="$(sed -n 's/^[[:space:]]*"packageName"[[:space:]]*:[[:space:]]*"\([^"]*\)".*/\1/p' "$from/data/settings/app.json" 2>/dev/null | head -n 1)"
[[ "$id" =~ ^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_-]*)+$ ]] || { say "$from/data/settings/app.json names no reverse-DNS packageName (found '$id')"; exit 1; }

entry="$data_home/applications/$id.desktop"
metainfo="$data_home/metainfo/$id.metainfo.xml"
icons=()
for size in "${icon_sizes[@]}"; do icons+=("$icon_root/${size}x${size}/apps/$id.png"); done
icons+=("$icon_root/scalable/apps/$id.svg")

# Nothing is touched when a file the install would write is someone else's.
refused=0
for path in "$bin_link" "$entry" "$metainfo" "${icons[@]}"; do
  if { [ -e "$path" ] || [ -L "$path" ]; } && ! listed "$path"; then
    say "$path is not from an earlier install: move it away, then run this again"
    refused=1
  fi
done
if [ -e "$app_dir" ] && ! listed "$app_dir"; then
  say "$app_dir is not from an earlier install: move it away, then run this again"
  refused=1
fi
[ "$refused" = 0 ] || { say "nothing was changed"; exit 1; }

# Every change is written down as the way to take it back; a failure takes them all back.
undo=() new_kinds=() new_paths=() backups=() finished=0
rollback() {
  for ((i = ${#undo[@]} - 2; i >= 0; i -= 2)); do
    local path="${undo[$((i + 1))]}"
    case "${undo[$i]}" in
      remove) rm -rf -- "$path" ;;
      rmdir) rmdir -- "$path" 2>/dev/null || true ;;
      restore) rm -rf -- "$path"; mv -f -- "$path.install-old" "$path" ;;
    esac
  done
}
on_exit() {
  if [ "$finished" != 1 ]; then
    rollback
    say "the install failed; what it had done is undone"
  fi
  cleanup
}
trap on_exit EXIT
record() { new_kinds+=("$1"); new_paths+=("$2"); }

make_dirs() {   # make_dirs DIR: each missing folder up to DIR, mode 755, written down
  local dir="$1" missing=()
  while [ ! -d "$dir" ]; do
    missing=("$dir" "${missing[@]}")
    dir="${dir%/*}"
    [ -n "$dir" ] || dir=/
  done
  for dir in "${missing[@]}"; do
    mkdir -m 755 -- "$dir"
    undo+=(rmdir "$dir")
    record dir "$dir"
  done
}
set_aside() {   # set_aside PATH: an earlier install's PATH goes aside until the new one is whole
  if [ -e "$1" ] || [ -L "$1" ]; then
    rm -rf -- "$1.install-old"
    mv -- "$1" "$1.install-old"
    undo+=(restore "$1")
    backups+=("$1.install-old")
  fi
}
place() {   # place SOURCE DEST: a file of mode 644
  set_aside "$2"
  undo+=(remove "$2")
  install -m 644 -- "$1" "$2"
  record file "$2"
}

# The folders the earlier install made stay the install's own.
for i in "${!old_paths[@]}"; do [ "${old_kinds[$i]}" = dir ] && [ -d "${old_paths[$i]}" ] && record dir "${old_paths[$i]}"; done
for dir in "$prefix/lib" "${bin_link%/*}" "${entry%/*}" "${metainfo%/*}"; do make_dirs "$dir"; done
for path in "${icons[@]}"; do make_dirs "${path%/*}"; done

# A fresh copy beside the old one, readable by everyone whatever the source's modes, then swapped in.
stage="$app_dir.install-new"
rm -rf -- "$stage"
undo+=(remove "$stage")
cp -R -- "$from/." "$stage"
chmod -R u+rwX,go+rX,go-w -- "$stage"
chmod 755 -- "$stage"
set_aside "$app_dir"
undo+=(remove "$app_dir")
mv -- "$stage" "$app_dir"
record tree "$app_dir"

set_aside "$bin_link"
undo+=(remove "$bin_link")
ln -s -- "$app_dir/$exe_name" "$bin_link"
record link "$bin_link"

for i in "${!icon_files[@]}"; do place "$app_dir/${icon_files[$i]}" "${icons[$i]}"; done

# Desktop entry values: a string escapes \ and control characters; Exec's argument is also quoted
# (" ` $ \ escaped inside) when it holds a reserved character, and a literal % is written %%.
entry_string() {
  local s="$1"
  s="${s//\\/\\\\}"; s="${s//$'\n'/\\n}"; s="${s//$'\t'/\\t}"; s="${s//$'\r'/\\r}"
  printf '%s' "$s"
}
exec_argument() {
  local a="$1"
  case "$a" in
    *[[:space:]\"\'\\\>\<\~\|\&\;\$\*\?\#\(\)\`]*)
      a="${a//\\/\\\\}"; a="${a//\"/\\\"}"; a="${a//\`/\\\`}"; a="${a//\$/\\\$}"
      a="\"$a\"" ;;
  esac
  entry_string "${a//%/%%}"
}
exec_field="$(exec_argument "$app_dir/$exe_name")"
tryexec_field="$(entry_string "$app_dir/$exe_name")"
text="$(cat "$repo/tools/desktop/shiftbot.desktop.in")"
text="${text//@EXEC@/$exec_field}"
text="${text//@TRYEXEC@/$tryexec_field}"
text="${text//@ID@/$id}"
new="$entry.install-new"
rm -f -- "$new"
undo+=(remove "$new")
printf '%s\n' "$text" > "$new"
place "$new" "$entry"
rm -f -- "$new"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi

text="$(cat "$repo/tools/desktop/shiftbot.metainfo.xml.in")"
new="$metainfo.install-new"
rm -f -- "$new"
undo+=(remove "$new")
printf '%s\n' "${text//@ID@/$id}" > "$new"
place "$new" "$metainfo"
rm -f -- "$new"

{ for i in "${!new_paths[@]}"; do printf '%s\0%s\0' "${new_kinds[$i]}" "${new_paths[$i]}"; done; } > "$manifest"
chmod 644 -- "$manifest"

# Whole: the earlier install's files go, also those the new one no longer has.
finished=1
for path in "${backups[@]}"; do rm -rf -- "$path"; done
for i in "${!old_paths[@]}"; do
  path="${old_paths[$i]}" still=0
  for kept in "${new_paths[@]}"; do [ "$kept" = "$path" ] && still=1; done
  case "${old_kinds[$i]}" in file|link) [ "$still" = 1 ] || rm -f -- "$path" ;; esac
done
refresh_caches

echo "Shiftbot installed: $app_dir"
echo "  application list: $entry"
echo "  software centre: $metainfo"
echo "  command: $bin_link$(case ":$PATH:" in *":${bin_link%/*}:"*) ;; *) echo " (add ${bin_link%/*} to PATH)";; esac)"
