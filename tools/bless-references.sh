#!/bin/sh
# Takes every reference screenshot the window tests compare against anew, after a change to the pictures you
# meant: look at the failing test's diffs first, then run this and commit tests/Plunge.Tests/Desktop/window/references.
set -e
cd "$(dirname "$0")/.."
PLUNGE_BLESS_REFERENCES=1 dotnet test tests/Plunge.Tests -c Release --filter "FullyQualifiedName~ReferenceImageTests" "$@"
git status --short tests/Plunge.Tests/Desktop/window/references
