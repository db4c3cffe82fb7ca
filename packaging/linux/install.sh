#!/usr/bin/env sh
# Installs a published Linux build for the current user, with a launcher entry and icon:
#   dotnet publish src/Bitewater -c Release -r linux-x64 -o out/linux-x64
#   packaging/linux/install.sh out/linux-x64          (or: install.sh --uninstall)
# Files go where the desktop looks for them: the game under ~/.local/lib/bitewater, a command in
# ~/.local/bin, the entry in ~/.local/share/applications, the icon in the hicolor theme.
set -eu

data_home=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data_home" in /*) ;; *) data_home=$HOME/.local/share ;; esac  # relative values are ignored
app_dir=$HOME/.local/lib/bitewater
bin_link=$HOME/.local/bin/bitewater
entry=$data_home/applications/bitewater.desktop
icon=$data_home/icons/hicolor/256x256/apps/bitewater.png

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$app_dir"
  rm -f "$bin_link" "$entry" "$icon"
  echo "Bitewater removed (saves and settings under $data_home/bitewater are kept)."
  exit 0
fi

src=${1:?usage: install.sh PUBLISHED_FOLDER | --uninstall}
[ -x "$src/bitewater" ] || { echo "install.sh: no bitewater executable in '$src' (build it with dotnet publish first)" >&2; exit 1; }

mkdir -p "$app_dir" "$(dirname "$bin_link")" "$(dirname "$entry")" "$(dirname "$icon")"
cp -R "$src"/. "$app_dir"/
ln -sf "$app_dir/bitewater" "$bin_link"
"$app_dir/bitewater" --write-icon "$icon" >/dev/null

cat > "$entry" <<DESKTOP
[Desktop Entry]
Type=Application
Version=1.5
Name=Bitewater
GenericName=Arcade action game
Comment=A crocodile loose on the waterfront: bite, ram and grow
Exec="$app_dir/bitewater"
Icon=bitewater
Terminal=false
Categories=Game;ActionGame;
Keywords=crocodile;arcade;action;
StartupWMClass=bitewater
DESKTOP

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" || true
echo "Bitewater installed: run 'bitewater' or pick it from the applications menu."
