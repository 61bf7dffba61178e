# Shared by the run, test and bench scripts: find the checkout, install what a fresh Debian machine lacks.
set -euo pipefail

ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Debian packages the app and its tests use: ffmpeg for export, Xvfb for the window under test,
# Mesa for software OpenGL, X11 libraries for the window, fontconfig and a font, zenity for file panels (xdotool answers one in the smoke check),
# alsa-utils for arecord (the microphone's recording devices), desktop-file-utils to check the menu entry
# ./scripts/install writes, dbus-daemon for the session bus the portal file panel tests start.
APT_PACKAGES=(
  ffmpeg xvfb xauth
  libgl1 libgl1-mesa-dri libglx-mesa0 libegl1
  libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxfixes3
  libasound2 alsa-utils
  fontconfig fonts-dejavu-core
  zenity xdotool
  desktop-file-utils dbus-daemon
)

if [ "$(id -u)" -eq 0 ]; then SUDO=(); else SUDO=(sudo); fi
_apt_updated=0

ensure_apt() {
  local missing=() p installed
  # One query for all of them: a run that finds everything installed costs a few milliseconds.
  installed=" $(dpkg-query -W -f='${Package}:${Status}\n' "$@" 2>/dev/null | sed -n 's/:install ok installed$//p' | tr '\n' ' ' || true) "
  for p in "$@"; do
    [[ "$installed" == *" $p "* ]] || missing+=("$p")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  if ! command -v apt-get >/dev/null; then
    echo "These packages are missing and there is no apt-get to install them: ${missing[*]}" >&2
    return 1
  fi
  echo "Installing: ${missing[*]}"
  if [ $_apt_updated -eq 0 ]; then "${SUDO[@]}" apt-get update -qq; _apt_updated=1; fi
  "${SUDO[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}"
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null || ! dotnet --list-sdks | grep -q '^10\.'; then
    echo "The .NET 10 SDK is needed (dotnet on PATH); install it and run this again." >&2
    exit 1
  fi
}

ensure_all() {
  ensure_dotnet
  ensure_apt "${APT_PACKAGES[@]}"
}

# A fingerprint of the app's sources (paths, sizes and modification times, build output left out):
# when it matches the one stored with the last build, that build is up to date and is used as it is.
source_stamp() {
  (cd "$ROOT" && find src Directory.Build.props \( -name bin -o -name obj \) -prune -o -type f -printf '%p %T@ %s\n' | LC_ALL=C sort | md5sum | cut -d' ' -f1)
}

# Where ./scripts/run keeps the app: a Release build compiled ahead of time to native code, so a
# render (or the editor) starts without first compiling its methods.
APP_DIR="$ROOT/src/Orvanta/bin/Run"

# Builds the app into $APP_DIR unless the sources are unchanged since the last build.
ensure_app_built() {
  local stamp_file="$APP_DIR/.source-stamp" stamp
  stamp="$(source_stamp)"
  if [ -f "$APP_DIR/Orvanta.dll" ] && [ "$(cat "$stamp_file" 2>/dev/null)" = "$stamp" ]; then return 0; fi
  (cd "$ROOT" && dotnet publish src/Orvanta/Orvanta.csproj -c Release -r linux-x64 --self-contained false \
    -p:PublishReadyToRun=true -p:PublishDir="$APP_DIR/" -nologo -v quiet)
  echo "$stamp" > "$stamp_file"
}
