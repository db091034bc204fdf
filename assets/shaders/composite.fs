// The way to the screen: the sky and the picture scaled up, nothing more.
#include "composite.glsl"
