#!/usr/bin/env bash
# Builds what a parent installs, from a clone of the repository, into artifacts/packages/:
#   qex-playroom-VERSION-linux-x64.tar.gz  self-contained; unpack anywhere and run ./qex-playroom
#   qex-playroom_VERSION_amd64.deb         /opt/qex-playroom, /usr/games/qex-playroom, menu entry,
#                                          icons, AppStream metainfo, the optional toddler session
# Needs the .NET SDK, clang, lld and zlib's headers (the native compile), dpkg-deb (dpkg),
# rsvg-convert (librsvg2-bin) and strip (binutils).
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD

missing=()
for tool in dotnet clang ld.lld dpkg-deb rsvg-convert strip gzip tar; do command -v "$tool" >/dev/null || missing+=("$tool"); done
if [ "${#missing[@]}" -gt 0 ]; then
  echo "packaging needs: ${missing[*]} (Debian: the .NET SDK, clang, lld, zlib1g-dev, dpkg, librsvg2-bin, binutils)" >&2
  exit 2
fi

name=qex-playroom
id=com.qex.playroom
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' src/Playroom.App/Playroom.App.csproj | head -1)
# Dates inside the packages come from the last commit, so the same commit builds the same files.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
day=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
out=artifacts/packages
work=artifacts/packaging
rm -rf "$work" && mkdir -p "$work" "$out"

# The one build both packages carry (how it is compiled lives in the Linux publish profile).
publish=artifacts/publish-linux
rm -rf "$publish"
dotnet publish src/Playroom.App -p:PublishProfile=Linux -nologo -v q
# The libraries from NuGet packages come with their symbol tables; players need none of them.
for lib in libraylib.so libSkiaSharp.so libHarfBuzzSharp.so; do strip --strip-unneeded "$publish/$lib"; done
for lib in "$publish"/*.so; do strip --remove-section=.comment "$lib"; done
if find "$publish" -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' | grep -q .; then
  echo "the publish step left debug or documentation files:" >&2
  find "$publish" -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' >&2
  exit 1
fi

# The game's folder: the build, its content (without the authors' notes) and the launcher.
stage_app() {
  local dir=$1
  mkdir -p "$dir"
  cp -a "$publish"/. "$dir"/
  cp -a content "$dir/content"
  find "$dir/content" -name '*.md' -delete
  install -m 0755 packaging/qex-playroom.sh "$dir/$name"
}

# Regular modes whatever the umask of the machine that builds: folders and programs 0755, the rest 0644.
normalise_modes() {
  find "$1" -type d -exec chmod 0755 {} +
  find "$1" -type f -exec chmod 0644 {} +
  for exe in "$@"; do [ "$exe" = "$1" ] || chmod 0755 "$exe"; done
}

# --- tarball ---
tar_top="$name-$version"
stage_app "$work/tar/$tar_top"
normalise_modes "$work/tar/$tar_top" "$work/tar/$tar_top/Playroom.App" "$work/tar/$tar_top/$name"
tarball="$out/$name-$version-linux-x64.tar.gz"
tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$work/tar" -cf - "$tar_top" | gzip -9n >"$tarball"

# --- .deb ---
root="$work/deb"
opt="$root/opt/$name"
stage_app "$opt"
rm "$opt/$name" # on the system the launcher is /usr/games/qex-playroom
install -D -m 0755 /dev/stdin "$root/usr/games/$name" <<SH
#!/bin/sh
exec /opt/$name/Playroom.App "\$@"
SH
install -D -m 0644 packaging/$id.desktop "$root/usr/share/applications/$id.desktop"
install -D -m 0644 packaging/$name-toddler-session.desktop "$root/usr/share/wayland-sessions/$name-toddler.desktop"
icon=content/icon/qex-playroom.svg
install -D -m 0644 "$icon" "$root/usr/share/icons/hicolor/scalable/apps/$id.svg"
for size in 16 22 24 32 48 64 128 256 512; do
  dir="$root/usr/share/icons/hicolor/${size}x${size}/apps"
  mkdir -p "$dir"
  rsvg-convert -w "$size" -h "$size" "$icon" -o "$dir/$id.png"
done
mkdir -p "$root/usr/share/metainfo" "$root/usr/share/man/man6" "$root/usr/share/doc/$name" "$root/usr/share/lintian/overrides"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" packaging/$id.metainfo.xml >"$root/usr/share/metainfo/$id.metainfo.xml"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$day/" packaging/$name.6 | gzip -9n >"$root/usr/share/man/man6/$name.6.gz"
cp packaging/copyright "$root/usr/share/doc/$name/copyright"
cp packaging/lintian-overrides "$root/usr/share/lintian/overrides/$name"
cat <<CHANGES | gzip -9n >"$root/usr/share/doc/$name/changelog.gz"
$name ($version) stable; urgency=medium

  * Release $version.

 -- Qex <games@qex.example>  $(date -u -R -d "@$SOURCE_DATE_EPOCH")
CHANGES
normalise_modes "$root" "$opt/Playroom.App" "$root/usr/games/$name"

mkdir -p "$root/DEBIAN"
size_kb=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size_kb/" packaging/control >"$root/DEBIAN/control"
(cd "$root" && find . -path ./DEBIAN -prune -o -type f -printf '%P\0' | sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
chmod 0644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"
find "$root" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
deb="$out/${name}_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz -z6 --build "$root" "$deb" >/dev/null

rm -rf "$work"
for f in "$tarball" "$deb"; do
  printf '%s  %s\n' "$(du -h "$f" | cut -f1)" "$repo/$f"
done
