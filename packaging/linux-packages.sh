#!/usr/bin/env bash
# Makes the Linux packages from the release build in artifacts/linux-x64 (dotnet publish src/Quillmore.Desktop
# -p:PublishProfile=linux-x64): artifacts/packages/quillmore_VERSION_amd64.deb, built with dpkg-deb, and
# artifacts/packages/quillmore-VERSION-linux-x64.tar.gz, the same files with an install script.
# Both install the game under /usr/lib/quillmore (the executable, its window library and the content folder),
# the command /usr/bin/quillmore, the menu entry, the icon in the usual sizes and the AppStream metainfo.
set -euo pipefail
cd "$(dirname "$0")/.."
build=artifacts/linux-x64
out=artifacts/packages
id=io.github.quillmore.Quillmore
[ -x "$build/quillmore" ] || { echo "no release build in $build: run dotnet publish src/Quillmore.Desktop -p:PublishProfile=linux-x64 first" >&2; exit 1; }
version="$("$build/quillmore" --version | sed 's/[+].*//')"

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
root="$stage/root"
mkdir -p "$root/usr/lib/quillmore" "$root/usr/bin" "$root/usr/share/applications" "$root/usr/share/metainfo" "$root/usr/share/icons"
cp -r "$build/." "$root/usr/lib/quillmore/"
# The command starts the executable where it lies, so it finds its window library and content beside it.
printf '%s\n' '#!/bin/sh' 'exec /usr/lib/quillmore/quillmore "$@"' > "$root/usr/bin/quillmore"
chmod 755 "$root/usr/bin/quillmore"
# The menu entry and the icons, made by the game itself.
"$build/quillmore" desktop-entry --out "$stage/entry" >/dev/null
sed -e 's|^Exec=.*|Exec=quillmore|' -e 's|^Icon=.*|Icon=quillmore|' "$stage/entry/quillmore.desktop" > "$root/usr/share/applications/$id.desktop"
cp -r "$stage/entry/icons/hicolor" "$root/usr/share/icons/"
cp packaging/$id.metainfo.xml "$root/usr/share/metainfo/"
find "$root" -type d -exec chmod 755 {} +
find "$root" -type f -exec chmod go-w {} +

mkdir -p "$out"
# The .deb: the files above and what the window needs from the system.
mkdir -p "$stage/deb/DEBIAN"
cp -r "$root/." "$stage/deb/"
size="$(du -sk "$root" | cut -f1)"
cat > "$stage/deb/DEBIAN/control" <<CONTROL
Package: quillmore
Version: $version
Architecture: amd64
Maintainer: The Quillmore developers <quillmore@users.noreply.github.com>
Installed-Size: $size
Depends: libc6, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, fontconfig
Recommends: libgl1-mesa-dri, libasound2, fonts-dejavu-core, fonts-noto-cjk
Section: games
Priority: optional
Description: puzzle game on a pinball cabinet seen from above
 Place the pieces, turn the flippers and pop bumpers, and send the ball into
 the goal.
CONTROL
deb="$out/quillmore_${version}_amd64.deb"
dpkg-deb --root-owner-group --build "$stage/deb" "$deb" >/dev/null

# The tarball: the same files under quillmore-VERSION/, with install.sh.
name="quillmore-$version-linux-x64"
mkdir -p "$stage/tar/$name"
cp -r "$root/usr/." "$stage/tar/$name/"
cat > "$stage/tar/$name/install.sh" <<'INSTALL'
#!/bin/sh
# Installs Quillmore under PREFIX (default /usr/local; ~/.local needs no root): PREFIX/lib/quillmore holds the game,
# PREFIX/bin/quillmore starts it, and the menu entry, icons and metainfo go under PREFIX/share.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
prefix="${1:-${PREFIX:-/usr/local}}"
mkdir -p "$prefix/lib" "$prefix/bin" "$prefix/share/applications" "$prefix/share/metainfo" "$prefix/share/icons"
rm -rf "$prefix/lib/quillmore"
cp -r "$here/lib/quillmore" "$prefix/lib/quillmore"
printf '%s\n' '#!/bin/sh' "exec \"$prefix/lib/quillmore/quillmore\" \"\$@\"" > "$prefix/bin/quillmore"
chmod 755 "$prefix/bin/quillmore"
cp "$here"/share/applications/*.desktop "$prefix/share/applications/"
cp "$here"/share/metainfo/*.xml "$prefix/share/metainfo/"
cp -r "$here/share/icons/hicolor" "$prefix/share/icons/"
echo "Quillmore installed in $prefix: start it from the menu or with $prefix/bin/quillmore"
INSTALL
chmod 755 "$stage/tar/$name/install.sh"
tar -C "$stage/tar" -czf "$out/$name.tar.gz" --owner=0 --group=0 "$name"
echo "$deb"
echo "$out/$name.tar.gz"
