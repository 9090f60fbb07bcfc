#!/usr/bin/env bash
# Installs Shiftbot for the current user: the published game, a "shiftbot" command, the desktop
# entry and the icon, so the game shows in the desktop's application list. --uninstall removes
# them again; saves, settings and the log stay where they are.
#
#   tools/install-desktop.sh                 publish (self-contained linux-x64) and install
#   tools/install-desktop.sh --from DIR      install a build already published into DIR
#   tools/install-desktop.sh --uninstall
#
# Where: the game in $PREFIX/lib/shiftbot, the command in $PREFIX/bin (PREFIX defaults to
# ~/.local), the entry and the icon under ${XDG_DATA_HOME:-~/.local/share}.
set -euo pipefail

usage() { sed -n '2,11s/^# \{0,1\}//p' "$0"; }

from="" uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --from) [ $# -ge 2 ] || { echo "install-desktop: --from needs a folder" >&2; exit 2; }; from="$2"; shift 2 ;;
    --from=*) from="${1#--from=}"; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install-desktop: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done

[ -n "${HOME:-}" ] || { echo "install-desktop: HOME is not set" >&2; exit 1; }
prefix="${PREFIX:-$HOME/.local}"
data_home="${XDG_DATA_HOME:-}"
# As the XDG rule says, a relative XDG_DATA_HOME is ignored.
case "$data_home" in /*) ;; *) data_home="$HOME/.local/share" ;; esac
app_dir="$prefix/lib/shiftbot"
bin_link="$prefix/bin/shiftbot"
entry="$data_home/applications/shiftbot.desktop"
icon_root="$data_home/icons/hicolor"
icon="$icon_root/256x256/apps/shiftbot.png"
exe_name="Shiftbot.Desktop"

refresh_caches() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t -f "$icon_root" 2>/dev/null || true
}

if [ "$uninstall" = 1 ]; then
  rm -f "$entry" "$icon"
  if [ -L "$bin_link" ] && [ "$(readlink "$bin_link")" = "$app_dir/$exe_name" ]; then rm -f "$bin_link"; fi
  # Only ever our own folder: it must hold the game's executable.
  if [ -f "$app_dir/$exe_name" ]; then rm -rf -- "$app_dir"; fi
  refresh_caches
  echo "Shiftbot removed. Saves and settings are kept (${XDG_DATA_HOME:-~/.local/share}/shiftbot, ${XDG_CONFIG_HOME:-~/.config}/shiftbot)."
  exit 0
fi

repo="$(cd "$(dirname "$0")/.." && pwd)"
cleanup=""
trap '[ -n "$cleanup" ] && rm -rf -- "$cleanup"' EXIT
if [ -z "$from" ]; then
  command -v dotnet >/dev/null 2>&1 || { echo "install-desktop: dotnet is needed to publish the game (or give --from DIR)" >&2; exit 1; }
  from="$(mktemp -d)"; cleanup="$from"
  echo "Publishing Shiftbot (self-contained, linux-x64)..."
  dotnet publish "$repo/src/Desktop/Shiftbot.Desktop.csproj" -c Release -r linux-x64 --self-contained \
    -p:PublishSingleFile=true -p:DebugType=none -o "$from" >/dev/null
fi
[ -x "$from/$exe_name" ] || { echo "install-desktop: $from holds no published $exe_name" >&2; exit 1; }
[ -f "$from/data/icons/shiftbot.png" ] || { echo "install-desktop: $from has no data/icons/shiftbot.png" >&2; exit 1; }

mkdir -p "$prefix/lib" "$(dirname "$bin_link")" "$(dirname "$entry")" "$(dirname "$icon")"
# A fresh copy beside the old one, then swapped in, so a failed copy leaves the old install whole.
rm -rf -- "$app_dir.new"
cp -R "$from/." "$app_dir.new"
if [ -f "$app_dir/$exe_name" ]; then rm -rf -- "$app_dir"; fi
mv "$app_dir.new" "$app_dir"
ln -sfn "$app_dir/$exe_name" "$bin_link"
install -m 644 "$app_dir/data/icons/shiftbot.png" "$icon"

# Desktop entries quote an argument with double quotes and escape " ` $ and \ inside.
exec_path="$app_dir/$exe_name"
quoted="$(printf '%s' "$exec_path" | sed -e 's/[\\"`$]/\\&/g')"
case "$exec_path" in *[[:space:]]*|*[\"\`\$\\]*) exec_field="\"$quoted\"" ;; *) exec_field="$exec_path" ;; esac
tmp_entry="$(mktemp "$(dirname "$entry")/.shiftbot.XXXXXX")"
# sed replacement text: escape \ & and the | delimiter.
repl_exec="$(printf '%s' "$exec_field" | sed -e 's/[\\&|]/\\&/g')"
repl_try="$(printf '%s' "$exec_path" | sed -e 's/[\\&|]/\\&/g')"
sed -e "s|@EXEC@|$repl_exec|" -e "s|@TRYEXEC@|$repl_try|" "$repo/tools/desktop/shiftbot.desktop" > "$tmp_entry"
chmod 644 "$tmp_entry"
mv "$tmp_entry" "$entry"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry"; fi
refresh_caches

echo "Shiftbot installed: $app_dir"
echo "  application list: $entry"
echo "  command: $bin_link$(case ":$PATH:" in *":$(dirname "$bin_link"):"*) ;; *) echo " (add $(dirname "$bin_link") to PATH)";; esac)"
