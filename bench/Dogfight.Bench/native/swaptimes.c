/* Logs the time of every buffer swap of an OpenGL program, for comparing the frame times of two
   games measured the same way. Preloaded (LD_PRELOAD) into the program; SWAPTIMES_FILE names the
   output: one line per swap, nanoseconds of CLOCK_MONOTONIC. The first line is the time the
   library was loaded into the swapping process (about its start), marked "start". Programs that look the swap up
   with dlsym on a handle of their own (GLFW, SDL) are caught at that look-up. */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

typedef void (*swap_fn)(void *display, unsigned long drawable);
static swap_fn real_swap;
static FILE *out;

static long long now_ns(void)
{
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return (long long)t.tv_sec * 1000000000LL + t.tv_nsec;
}

static long long loaded;

/* Every process of the command loads this (a wrapper, a trial window in a child); only the one
   that swaps writes the file. */
__attribute__((constructor)) static void start(void) { loaded = now_ns(); }

static void open_log(void)
{
    const char *path = getenv("SWAPTIMES_FILE");
    if (!path || out) return;
    out = fopen(path, "w");
    if (out) fprintf(out, "start %lld\n", loaded);
}

typedef void *(*dlsym_fn)(void *handle, const char *name);
static dlsym_fn real_dlsym;

static void *find(void *handle, const char *name)
{
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.34");
    if (!real_dlsym) real_dlsym = (dlsym_fn)dlvsym(RTLD_NEXT, "dlsym", "GLIBC_2.2.5");
    return real_dlsym(handle, name);
}

void glXSwapBuffers(void *display, unsigned long drawable);

/* SDL 2 asks glXGetProcAddress for the swap: that look-up is wrapped too. */
typedef void *(*proc_fn)(const unsigned char *name);
static proc_fn real_proc, real_proc_arb;

static void *wrap(const char *name, void *found)
{
    if (found && strcmp(name, "glXSwapBuffers") == 0 && found != (void *)glXSwapBuffers)
    {
        real_swap = (swap_fn)found;
        return (void *)glXSwapBuffers;
    }
    return found;
}

static void *proc(const unsigned char *name)
{
    return wrap((const char *)name, real_proc ? real_proc(name) : 0);
}

static void *proc_arb(const unsigned char *name)
{
    return wrap((const char *)name, real_proc_arb ? real_proc_arb(name) : 0);
}

void *dlsym(void *handle, const char *name)
{
    void *found = find(handle, name);
    if (found && strcmp(name, "glXGetProcAddress") == 0) { real_proc = (proc_fn)found; return (void *)proc; }
    if (found && strcmp(name, "glXGetProcAddressARB") == 0) { real_proc_arb = (proc_fn)found; return (void *)proc_arb; }
    return wrap(name, found);
}

void glXSwapBuffers(void *display, unsigned long drawable)
{
    if (!real_swap) real_swap = (swap_fn)find(RTLD_NEXT, "glXSwapBuffers");
    real_swap(display, drawable);
    open_log();
    if (out)
    {
        fprintf(out, "%lld\n", now_ns());
        fflush(out);
    }
}
