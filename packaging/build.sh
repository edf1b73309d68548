#!/usr/bin/env bash
# Makes the release into dist/:
#   dist/zarvine_VERSION_amd64.deb          the Debian package (Linux, compiled ahead of time)
#   dist/zarvine-VERSION-linux-x64.tar.gz    the same program as a folder to unpack and run
#   dist/zarvine-VERSION-win-x64.zip         Windows, self-contained, ReadyToRun
#   dist/zarvine-VERSION-osx-arm64.zip       macOS on Apple silicon, self-contained, ReadyToRun
#
#   packaging/build.sh                       all of it (installs the compiler's toolchain when missing)
#   packaging/build.sh deb PUBLISH OUTDIR    the Debian package alone, from a Linux publish folder
#                                            (the cheap part, which the package test runs)
#
# The version comes from the repository's VERSION file, as for the program and its metadata.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
here=$root/packaging
version=$(tr -d '[:space:]' < "$root/VERSION")
# The release date: the day the version was last written, so that a rebuild makes the same files.
date=$(git -C "$root" log -1 --format=%cs -- VERSION 2>/dev/null || true)
[ -n "$date" ] || date=$(date -u +%F)

# The desktop sizes the icon is drawn at (assets/Icons, made by --generate-pictures).
icon_sizes="16 24 32 48 64 128 256 512"

# What the window (X11 and OpenGL through the window library, loaded as it opens) and the sound
# (ALSA, or PulseAudio where it runs) need on a Debian system.
depends="libc6, libgl1, libx11-6, libx11-xcb1, libxcursor1, libxext6, libxi6, libxinerama1, libxrandr2, libxrender1, libxxf86vm1, libasound2 | libasound2t64"
recommends="libgl1-mesa-dri, libpulse0"

fill() {
    sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$1"
}

# make_deb PUBLISH OUTDIR: stages the package tree from a Linux publish folder and builds the .deb.
make_deb() {
    local pub=$1 out=$2
    [ -x "$pub/zarvine" ] || { echo "build.sh: no program at $pub/zarvine" >&2; exit 1; }
    mkdir -p "$out"
    local stage
    stage=$(mktemp -d)
    chmod 755 "$stage"

    install -d "$stage/opt/zarvine" "$stage/usr/bin" "$stage/usr/share/applications" "$stage/usr/share/metainfo" \
        "$stage/usr/share/man/man6" "$stage/usr/share/doc/zarvine" "$stage/DEBIAN"
    cp -a "$pub/." "$stage/opt/zarvine/"
    # Debug symbols stay out of the package.
    find "$stage/opt/zarvine" \( -name '*.dbg' -o -name '*.pdb' \) -delete
    find "$stage/opt/zarvine" -type d -exec chmod 755 {} +
    find "$stage/opt/zarvine" -type f -exec chmod 644 {} +
    chmod 755 "$stage/opt/zarvine/zarvine"
    # The window and database libraries come from their packages with their symbols in.
    for f in "$stage"/opt/zarvine/*.so; do
        if [ -f "$f" ] && [ "$(head -c 4 "$f" | od -An -c | tr -d ' ')" = '177ELF' ]; then strip --strip-unneeded "$f"; fi
    done
    ln -s /opt/zarvine/zarvine "$stage/usr/bin/zarvine"

    install -m 644 "$here/app.zarvine.zarvine.desktop" "$stage/usr/share/applications/"
    for n in $icon_sizes; do
        install -d "$stage/usr/share/icons/hicolor/${n}x${n}/apps"
        install -m 644 "$root/assets/Icons/zarvine-$n.png" "$stage/usr/share/icons/hicolor/${n}x${n}/apps/zarvine.png"
    done
    fill "$here/app.zarvine.zarvine.metainfo.xml.in" > "$stage/usr/share/metainfo/app.zarvine.zarvine.metainfo.xml"
    fill "$here/zarvine.6.in" | gzip -9n > "$stage/usr/share/man/man6/zarvine.6.gz"
    install -m 644 "$here/copyright" "$stage/usr/share/doc/zarvine/copyright"
    printf 'zarvine (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- Zarvine Studio <games@zarvine.app>  %s\n' \
        "$version" "$version" "$(date -u -R -d "$date 12:00")" | gzip -9n > "$stage/usr/share/doc/zarvine/changelog.gz"
    find "$stage/usr" -type d -exec chmod 755 {} +
    find "$stage/usr" -type f -exec chmod 644 {} +

    local size
    size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
    cat > "$stage/DEBIAN/control" <<EOF
Package: zarvine
Version: $version
Architecture: amd64
Maintainer: Zarvine Studio <games@zarvine.app>
Installed-Size: $size
Depends: $depends
Recommends: $recommends
Section: games
Priority: optional
Homepage: https://zarvine.app
Description: 3D line runner played to music
 Hold the mouse button or Space to drive the character along a fixed path
 through a small 3D scene, leaving a long trail behind it; let go and it
 brakes. Rotating obstacles and enemy blocks end the run. 91 levels, sixty
 built-in songs plus your own MP3 files, coins and a character store.
EOF
    dpkg-deb --root-owner-group -Zxz --build "$stage" "$out/zarvine_${version}_amd64.deb" >/dev/null
    rm -rf "$stage"
    echo "$out/zarvine_${version}_amd64.deb"
}

if [ "${1:-}" = deb ]; then
    [ $# -eq 3 ] || { echo "usage: packaging/build.sh deb PUBLISH OUTDIR" >&2; exit 2; }
    make_deb "$(cd "$2" && pwd)" "$3"
    exit 0
fi
[ $# -eq 0 ] || { echo "usage: packaging/build.sh [deb PUBLISH OUTDIR]" >&2; exit 2; }

# The ahead-of-time compiler links with the system's C toolchain; zip makes the other archives.
need=""
command -v clang >/dev/null || need="$need clang"
dpkg -s zlib1g-dev >/dev/null 2>&1 || need="$need zlib1g-dev"
command -v zip >/dev/null || need="$need zip"
if [ -n "$need" ]; then
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo=sudo
    $sudo apt-get update -qq
    $sudo apt-get install -y -qq $need
fi

dist=$root/dist
work=$dist/build
rm -rf "$work"
mkdir -p "$work"
project=$root/src/Zarvine.Desktop/Zarvine.Desktop.csproj

# publish RID KIND: KIND "aot" (Linux: compiled ahead of time) or "r2r" (the others: the compiler
# cannot link for another system, so their code is precompiled ReadyToRun, trimmed as the Linux build
# is, and whatever the precompiled code lacks is compiled as it runs).
publish() {
    local rid=$1 kind=$2 opts=()
    if [ "$kind" = aot ]; then opts=(-p:PublishAot=true); else opts=(-p:PublishReadyToRun=true -p:PublishTrimmed=true); fi
    dotnet publish "$project" -c Release -r "$rid" --self-contained "${opts[@]}" \
        -o "$work/$rid" -p:DebugType=none -p:GenerateDocumentationFile=false
    find "$work/$rid" \( -name '*.dbg' -o -name '*.pdb' \) -delete
}

publish linux-x64 aot
publish win-x64 r2r
publish osx-arm64 r2r

make_deb "$work/linux-x64" "$dist"

# Each archive unpacks into one folder named after it, the program at its top.
archive() {
    local rid=$1 kind=$2 name=zarvine-$version-$1
    rm -rf "${work:?}/$name"
    cp -a "$work/$rid" "$work/$name"
    if [ "$kind" = tar ]; then
        tar -C "$work" --owner=0 --group=0 -czf "$dist/$name.tar.gz" "$name"
        echo "$dist/$name.tar.gz"
    else
        rm -f "$dist/$name.zip"
        (cd "$work" && zip -qr -X "$dist/$name.zip" "$name")
        echo "$dist/$name.zip"
    fi
}
archive linux-x64 tar
archive win-x64 zip
archive osx-arm64 zip
