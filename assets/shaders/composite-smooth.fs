// The way to the screen with the edges smoothed.
#define SMOOTH
#include "composite.glsl"
