#include "unlit.fs"
