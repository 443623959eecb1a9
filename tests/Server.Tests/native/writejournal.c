/*
 * Preloaded into the server program: every write, truncate and sync of a file under
 * $WRITE_JOURNAL_DIR is appended to $WRITE_JOURNAL (with the written bytes), in the order the
 * program made them, so that a test can rebuild what a power loss would have left on the disk:
 * only what was written before the file's last sync.
 *
 * Record: kind (1 byte: 'O' open, 'W' write, 'T' truncate, 'S' sync), fd (int32), offset or
 * length (int64), byte count (int64), then the bytes (the path for 'O', the data for 'W').
 */
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <pthread.h>
#include <stdarg.h>
#include <stdint.h>
#include <stdlib.h>
#include <string.h>
#include <sys/syscall.h>
#include <sys/types.h>
#include <unistd.h>

static pthread_mutex_t lock = PTHREAD_MUTEX_INITIALIZER;
static int journal = -1;
static char dir[4096];
static size_t dir_length;
static char tracked[65536];

static void raw_write_all(const void *data, size_t n)
{
    const char *p = data;
    while (n > 0) {
        long w = syscall(SYS_write, journal, p, n);
        if (w <= 0) return;
        p += w;
        n -= (size_t)w;
    }
}

static void record(char kind, int fd, int64_t where, const void *data, int64_t n)
{
    raw_write_all(&kind, 1);
    int32_t f = fd;
    raw_write_all(&f, 4);
    raw_write_all(&where, 8);
    raw_write_all(&n, 8);
    if (n > 0 && data) raw_write_all(data, (size_t)n);
}

static int setup(void)
{
    if (journal >= 0) return 1;
    const char *path = getenv("WRITE_JOURNAL");
    const char *d = getenv("WRITE_JOURNAL_DIR");
    if (!path || !d) return 0;
    strncpy(dir, d, sizeof dir - 1);
    dir_length = strlen(dir);
    journal = (int)syscall(SYS_openat, AT_FDCWD, path, O_WRONLY | O_CREAT | O_APPEND | O_CLOEXEC, 0644);
    return journal >= 0;
}

static int is_tracked(int fd) { return fd >= 0 && fd < (int)sizeof tracked && tracked[fd]; }

static void opened(int fd, const char *path)
{
    if (fd < 0 || fd >= (int)sizeof tracked || !path) return;
    pthread_mutex_lock(&lock);
    if (setup() && strncmp(path, dir, dir_length) == 0) {
        tracked[fd] = 1;
        record('O', fd, 0, path, (int64_t)strlen(path));
    } else {
        tracked[fd] = 0;
    }
    pthread_mutex_unlock(&lock);
}

#define REAL(name) static __typeof__(&name) real_##name; if (!real_##name) real_##name = (__typeof__(&name))dlsym(RTLD_NEXT, #name)

int open(const char *path, int flags, ...)
{
    REAL(open);
    va_list ap; va_start(ap, flags); mode_t mode = va_arg(ap, mode_t); va_end(ap);
    int fd = real_open(path, flags, mode);
    opened(fd, path);
    return fd;
}

int open64(const char *path, int flags, ...)
{
    REAL(open64);
    va_list ap; va_start(ap, flags); mode_t mode = va_arg(ap, mode_t); va_end(ap);
    int fd = real_open64(path, flags, mode);
    opened(fd, path);
    return fd;
}

int openat(int at, const char *path, int flags, ...)
{
    REAL(openat);
    va_list ap; va_start(ap, flags); mode_t mode = va_arg(ap, mode_t); va_end(ap);
    int fd = real_openat(at, path, flags, mode);
    opened(fd, path);
    return fd;
}

int openat64(int at, const char *path, int flags, ...)
{
    REAL(openat64);
    va_list ap; va_start(ap, flags); mode_t mode = va_arg(ap, mode_t); va_end(ap);
    int fd = real_openat64(at, path, flags, mode);
    opened(fd, path);
    return fd;
}

static ssize_t written(int fd, const void *data, ssize_t n, off_t offset)
{
    if (n > 0 && is_tracked(fd)) {
        pthread_mutex_lock(&lock);
        record('W', fd, offset, data, n);
        pthread_mutex_unlock(&lock);
    }
    return n;
}

ssize_t pwrite(int fd, const void *data, size_t n, off_t offset)
{
    REAL(pwrite);
    return written(fd, data, real_pwrite(fd, data, n, offset), offset);
}

ssize_t pwrite64(int fd, const void *data, size_t n, off_t offset)
{
    REAL(pwrite64);
    return written(fd, data, real_pwrite64(fd, data, n, offset), offset);
}

ssize_t write(int fd, const void *data, size_t n)
{
    REAL(write);
    off_t at = is_tracked(fd) ? lseek(fd, 0, SEEK_CUR) : 0;
    return written(fd, data, real_write(fd, data, n), at);
}

static int truncated(int fd, off_t length, int result)
{
    if (result == 0 && is_tracked(fd)) {
        pthread_mutex_lock(&lock);
        record('T', fd, length, NULL, 0);
        pthread_mutex_unlock(&lock);
    }
    return result;
}

int ftruncate(int fd, off_t length)
{
    REAL(ftruncate);
    return truncated(fd, length, real_ftruncate(fd, length));
}

int ftruncate64(int fd, off_t length)
{
    REAL(ftruncate64);
    return truncated(fd, length, real_ftruncate64(fd, length));
}

static int synced(int fd, int result)
{
    if (result == 0 && is_tracked(fd)) {
        pthread_mutex_lock(&lock);
        record('S', fd, 0, NULL, 0);
        pthread_mutex_unlock(&lock);
    }
    return result;
}

int fsync(int fd)
{
    REAL(fsync);
    return synced(fd, real_fsync(fd));
}

int fdatasync(int fd)
{
    REAL(fdatasync);
    return synced(fd, real_fdatasync(fd));
}

int close(int fd)
{
    REAL(close);
    if (fd >= 0 && fd < (int)sizeof tracked) tracked[fd] = 0;
    return real_close(fd);
}
