#!/usr/bin/env bash
# Publishes the game for linux-x64 as a self-contained folder (no .NET needed to run it) and installs it for the
# current user: the folder under $PREFIX/lib/wrecktown, the command $PREFIX/bin/wrecktown, the launcher entry and
# the icon under $XDG_DATA_HOME. Run from anywhere; PREFIX defaults to ~/.local.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
prefix="${PREFIX:-$HOME/.local}"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
app="$prefix/lib/wrecktown"

dotnet publish "$repo/src/Desktop" -c Release -r linux-x64 --self-contained -p:DebugType=none -o "$app.new"
rm -rf "$app"
mv "$app.new" "$app"

mkdir -p "$prefix/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
ln -sf "$app/wrecktown" "$prefix/bin/wrecktown"
install -m 644 "$repo/Assets/GameMain/UI/Sprites/AppIcon.png" "$data/icons/hicolor/256x256/apps/wrecktown.png"
sed "s|^Exec=wrecktown$|Exec=$app/wrecktown|" "$repo/packaging/linux/wrecktown.desktop" > "$data/applications/wrecktown.desktop"
chmod 644 "$data/applications/wrecktown.desktop"

# The installed copy runs on its own: no dotnet on the path, no DOTNET_ROOT.
check="$(mktemp -d)"
env -i HOME="$check" PATH=/usr/bin:/bin "$app/wrecktown" --headless --frames 120 --data-dir "$check/data" > /dev/null 2>&1
rm -rf "$check"
echo "Installed: $prefix/bin/wrecktown and the launcher entry 'Wrecktown'."
