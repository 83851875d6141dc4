/* The GL driver's own set-up, without the game: the same libraylib the game ships opens the same window, clears and
   presents one frame, and closes. Usage: gl-only path/to/libraylib.so (bench/fig-startup.sh builds and runs it). */
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <time.h>

typedef struct { unsigned char r, g, b, a; } Color;

static double now(void)
{
    struct timespec t;
    clock_gettime(CLOCK_REALTIME, &t);
    return t.tv_sec + t.tv_nsec / 1e9;
}

int main(int argc, char **argv)
{
    const char *launched = getenv("BISTRO_LAUNCHED_AT");
    double start = launched ? atof(launched) : now();
    void *lib = argc > 1 ? dlopen(argv[1], RTLD_NOW) : NULL;
    if (!lib) { fprintf(stderr, "gl-only: cannot load %s\n", argc > 1 ? argv[1] : "(no library given)"); return 1; }
    void (*SetTraceLogLevel)(int) = (void (*)(int))dlsym(lib, "SetTraceLogLevel");
    void (*SetConfigFlags)(unsigned int) = (void (*)(unsigned int))dlsym(lib, "SetConfigFlags");
    void (*InitWindow)(int, int, const char *) = (void (*)(int, int, const char *))dlsym(lib, "InitWindow");
    void (*BeginDrawing)(void) = (void (*)(void))dlsym(lib, "BeginDrawing");
    void (*ClearBackground)(Color) = (void (*)(Color))dlsym(lib, "ClearBackground");
    void (*EndDrawing)(void) = (void (*)(void))dlsym(lib, "EndDrawing");
    void (*CloseWindow)(void) = (void (*)(void))dlsym(lib, "CloseWindow");

    SetTraceLogLevel(5);           /* errors only, as the game */
    SetConfigFlags(0x4 | 0x40);    /* resizable, vsync hint, as the game */
    InitWindow(540, 960, "gl-only");
    double opened = now();
    BeginDrawing();
    ClearBackground((Color){ 255, 240, 220, 255 });
    EndDrawing();
    double drawn = now();
    printf("first frame %.3f s after launch (opening the window %.3f s)\n", drawn - start, opened - start);
    CloseWindow();
    return 0;
}
