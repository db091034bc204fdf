// The way to the screen with the stack's vignette.
#define VIGNETTE
#include "composite.glsl"
