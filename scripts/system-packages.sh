# Sourced by the scripts: makes sure the Debian packages the window needs are installed.
# ensure_packages PACKAGE...: installs what is missing with apt-get when it can (as root, or through sudo without a
# password), and otherwise says exactly what is missing and how to install it, then fails.

# The window (OpenGL, X11 client libraries Raylib loads at run time) and the text fonts: DejaVu Sans, the Noto fonts
# of the other scripts (Devanagari and the rest) and Symbola's monochrome emoji, which text falls back to.
WINDOW_PACKAGES=(libgl1 libgl1-mesa-dri libx11-6 libx11-xcb1 libxcursor1 libxrandr2 libxinerama1 libxi6 libxext6 libxrender1
  fonts-dejavu-core fonts-noto-core fonts-symbola fontconfig)
# Publishing the game as one native program: the ahead-of-time compiler links it with clang.
NATIVE_BUILD_PACKAGES=(clang)
# Registering the game as the handler of its sign-in links (install-desktop-entry): xdg-mime and update-desktop-database.
DESKTOP_ENTRY_PACKAGES=(xdg-utils desktop-file-utils)
# Building the Debian packages (scripts/package): shared-library dependencies, and man pages made from --help.
PACKAGE_BUILD_PACKAGES=(dpkg-dev help2man)
# Checking them (packaging/test-packages): lintian, the desktop entry's and AppStream validators, the unit's checks, and
# a fresh Debian root to install them into, booted with systemd-nspawn.
PACKAGE_TEST_PACKAGES=(lintian desktop-file-utils appstream systemd systemd-container mmdebstrap)
# A virtual screen for the window test.
VIRTUAL_SCREEN_PACKAGES=(xvfb xauth)
# The backend service's tests start a PostgreSQL server of their own from this package (the game does not need it), and
# drive the operator console in Debian's chromium (Playwright is given /usr/bin/chromium and downloads no browser).
# Tests of several instances start a Redis server (the push channel's backplane) and nginx (their load balancer).
SERVICE_TEST_PACKAGES=(postgresql chromium redis-server nginx)

ensure_packages() {
  if ! command -v dpkg-query >/dev/null 2>&1; then
    echo "Not a Debian system: make sure these (or your system's equivalents) are installed: $*" >&2
    return 0
  fi
  local missing=() package
  for package in "$@"; do
    dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
  done
  [ ${#missing[@]} -eq 0 ] && return 0
  local as_root=()
  if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1 && sudo -n true 2>/dev/null; then
      as_root=(sudo)
    else
      echo "Missing Debian packages: ${missing[*]}" >&2
      echo "Install them with: sudo apt-get install ${missing[*]}" >&2
      return 1
    fi
  fi
  echo "Installing missing Debian packages: ${missing[*]}"
  "${as_root[@]}" apt-get update -qq
  DEBIAN_FRONTEND=noninteractive "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}"
}

ensure_dotnet() {
  if ! command -v dotnet >/dev/null 2>&1; then
    echo "The .NET 10 SDK is missing: see https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
    return 1
  fi
}
