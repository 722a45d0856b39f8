/*
 * The interpreter's allocator: blocks of up to POOL_MAX bytes come from per-state free lists carved out of large
 * chunks, everything bigger from malloc. Scripts make and drop small blocks all the time (a vector is one small
 * userdata), and the collector frees them in bursts that overflow malloc's own caches; a free list costs a few
 * instructions each way.
 *
 * Lua always says the current size of a block (osize) when it frees or resizes it, so the size alone tells
 * where a block lives: small blocks in the pool, large ones in malloc. The one exception is kept safe: when a
 * large block is to shrink into a small one and the pool cannot grow, the large block is kept (Lua assumes a
 * shrink never fails) and later goes to a free list, where it serves a smaller size than it has.
 *
 * One pool per interpreter, used only on that interpreter's thread; freed with its chunks after lua_close.
 */

#include <stddef.h>
#include <stdlib.h>
#include <string.h>

#define EXPORT __attribute__((visibility("default")))

#define POOL_GRAIN 16
#define POOL_CLASSES 8
#define POOL_MAX (POOL_GRAIN * POOL_CLASSES)
#define CHUNK_SIZE (64 * 1024)

typedef struct chunk {
    struct chunk *next;
    /* Keeps the blocks after the header aligned as malloc's are. */
    max_align_t align;
} chunk;

typedef struct pool {
    void *free[POOL_CLASSES];
    char *bump;
    char *end;
    chunk *chunks;
} pool;

static size_t class_of(size_t size)
{
    return (size + POOL_GRAIN - 1) / POOL_GRAIN - 1;
}

static void *pool_take(pool *p, size_t size)
{
    size_t c = class_of(size);
    void *block = p->free[c];
    if (block != NULL) {
        p->free[c] = *(void **)block;
        return block;
    }
    size_t rounded = (c + 1) * POOL_GRAIN;
    if ((size_t)(p->end - p->bump) < rounded) {
        chunk *fresh = malloc(CHUNK_SIZE);
        if (fresh == NULL) {
            return NULL;
        }
        fresh->next = p->chunks;
        p->chunks = fresh;
        p->bump = (char *)&fresh->align;
        p->end = (char *)fresh + CHUNK_SIZE;
    }
    block = p->bump;
    p->bump += rounded;
    return block;
}

static void pool_give(pool *p, void *block, size_t size)
{
    size_t c = class_of(size);
    *(void **)block = p->free[c];
    p->free[c] = block;
}

/* lua_Alloc */
EXPORT void *engine_allocator(void *ud, void *ptr, size_t osize, size_t nsize)
{
    pool *p = ud;
    if (nsize == 0) {
        if (ptr != NULL) {
            if (osize <= POOL_MAX) {
                pool_give(p, ptr, osize);
            } else {
                free(ptr);
            }
        }
        return NULL;
    }
    if (ptr == NULL) {
        /* osize is the kind of object here, not a size. */
        return nsize <= POOL_MAX ? pool_take(p, nsize) : malloc(nsize);
    }
    int was_small = osize <= POOL_MAX;
    int is_small = nsize <= POOL_MAX;
    if (!was_small && !is_small) {
        return realloc(ptr, nsize);
    }
    if (was_small && is_small && class_of(nsize) <= class_of(osize)) {
        /* Same class or smaller: the block already holds it. */
        return ptr;
    }
    void *moved = is_small ? pool_take(p, nsize) : malloc(nsize);
    if (moved == NULL) {
        /* A large block shrinking keeps its place (it is big enough for any class); a growth may fail. */
        return nsize < osize ? ptr : NULL;
    }
    memcpy(moved, ptr, osize < nsize ? osize : nsize);
    if (was_small) {
        pool_give(p, ptr, osize);
    } else {
        free(ptr);
    }
    return moved;
}

/* A new pool, the ud of engine_allocator; NULL when out of memory. */
EXPORT void *engine_allocator_create(void)
{
    return calloc(1, sizeof(pool));
}

/* Frees the pool and its chunks: only after the interpreter that used it is closed. */
EXPORT void engine_allocator_destroy(void *ud)
{
    pool *p = ud;
    if (p == NULL) {
        return;
    }
    chunk *c = p->chunks;
    while (c != NULL) {
        chunk *next = c->next;
        free(c);
        c = next;
    }
    free(p);
}
