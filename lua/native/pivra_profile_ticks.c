/*
 * LuaJIT's sampling profiler (jit.profile) takes its ticks from the process's profiling timer. The
 * kernel sends each tick to whichever thread of the process is running: in a program with a
 * renderer, an audio thread and a runtime's own threads, often not the thread that runs the VM.
 * LuaJIT's handler then marks the VM and rewrites its dispatch table from that other thread while
 * the VM's own thread reads and rewrites it too; a mark can be lost for good (no sample again) or
 * the interpreter left waiting on a hook that never runs (the VM hangs).
 *
 * Here the handler LuaJIT installed is wrapped: a tick that lands on another thread is sent on to
 * the VM's thread, so LuaJIT's handler only ever interrupts the thread it marks, as in a program
 * with one thread. LuaJIT puts back the handler it found when the profile stops, which removes the
 * wrapper with it.
 */
#define _GNU_SOURCE
#include <errno.h>
#include <signal.h>
#include <string.h>
#include <sys/syscall.h>
#include <unistd.h>

static volatile pid_t vm_thread;
static struct sigaction luajit_action;

static void on_tick(int sig, siginfo_t *info, void *context)
{
    int saved = errno;
    pid_t target = vm_thread;
    if (target != 0 && (pid_t)syscall(SYS_gettid) != target)
        syscall(SYS_tgkill, getpid(), target, sig);
    else if (luajit_action.sa_flags & SA_SIGINFO)
        luajit_action.sa_sigaction(sig, info, context);
    else if (luajit_action.sa_handler != SIG_IGN && luajit_action.sa_handler != SIG_DFL)
        luajit_action.sa_handler(sig);
    errno = saved;
}

/*
 * Called on the VM's thread right after the profile started there: from now on every tick reaches
 * that thread. Returns 0, or -1 when the timer's handler is not one to wrap (no profile running).
 */
int pivra_profile_ticks_to_this_thread(void)
{
    struct sigaction current, wrapper;
    if (sigaction(SIGPROF, NULL, &current) != 0) return -1;
    if (current.sa_flags & SA_SIGINFO) {
        if (current.sa_sigaction == on_tick) {  /* wrapped already: the ticks go to this thread now */
            vm_thread = (pid_t)syscall(SYS_gettid);
            return 0;
        }
    } else if (current.sa_handler == SIG_IGN || current.sa_handler == SIG_DFL) {
        return -1;
    }
    luajit_action = current;
    vm_thread = (pid_t)syscall(SYS_gettid);
    memset(&wrapper, 0, sizeof wrapper);
    wrapper.sa_sigaction = on_tick;
    wrapper.sa_flags = SA_SIGINFO | SA_RESTART;
    sigemptyset(&wrapper.sa_mask);
    sigaddset(&wrapper.sa_mask, SIGPROF);
    return sigaction(SIGPROF, &wrapper, NULL);
}
