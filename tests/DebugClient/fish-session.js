// A debugging session as an editor holds it, against a running program: node fish-session.js PORT
// MAIN_LUA LINE. Stops in the fish module's per-frame update (a script from the module's bundle,
// named by its source path), reads a local, steps over, evaluates in the frame, lets the game go
// on and checks that its frames advance. Prints one "ok: ..." line a step; exits 1 on a failure.
'use strict';
const assert = require('assert');
const { DebugClient } = require('@vscode/debugadapter-testsupport');

const [port, mainLua, lineText] = process.argv.slice(2);
const line = Number(lineText);
const say = (text) => console.log('ok: ' + text);

async function valueOf(dc, frameId, expression) {
  const reply = await dc.evaluateRequest({ expression, frameId, context: 'watch' });
  return reply.body.result;
}

async function main() {
  // the adapter is the program itself, reached on its port; the runtime arguments are unused then
  const dc = new DebugClient('node', 'unused', 'pivra');
  dc.defaultTimeout = 30000;
  await dc.start(Number(port));
  // events are waited for from before the request that brings them: they may come before its answer
  const initialized = dc.waitForEvent('initialized');
  const init = await dc.initializeRequest({ adapterID: 'pivra', linesStartAt1: true, columnsStartAt1: true, pathFormat: 'path' });
  assert.ok(init.body.supportsConditionalBreakpoints && init.body.supportsConfigurationDoneRequest);
  await dc.attachRequest({ content: require('path').resolve(mainLua, '../../../../..') });
  await initialized;
  const firstStop = dc.waitForEvent('stopped');
  // a condition that does not hold: the call goes on to the next line's breakpoint
  const set = await dc.setBreakpointsRequest({ source: { path: mainLua }, breakpoints: [{ line, condition: 'state.clock < 0' }, { line: line + 1 }] });
  assert.ok(set.body.breakpoints.every((b) => b.verified));
  await dc.setExceptionBreakpointsRequest({ filters: [] });
  await dc.configurationDoneRequest();

  let stopped = await firstStop;
  assert.strictEqual(stopped.body.reason, 'breakpoint');
  const threads = await dc.threadsRequest();
  assert.deepStrictEqual(threads.body.threads.map((t) => t.name), ['Lua']);
  let stack = (await dc.stackTraceRequest({ threadId: 1 })).body.stackFrames;
  assert.strictEqual(stack[0].line, line + 1, 'the false condition let line ' + line + ' pass');
  say(`passed the breakpoint whose condition is false, stopped at line ${stack[0].line}`);

  // a condition that holds stops there, on the next frame
  await dc.setBreakpointsRequest({ source: { path: mainLua }, breakpoints: [{ line, condition: 'dt > 0' }] });
  await Promise.all([dc.continueRequest({ threadId: 1 }), dc.assertStoppedLocation('breakpoint', { path: mainLua, line })]);
  stack = (await dc.stackTraceRequest({ threadId: 1 })).body.stackFrames;
  assert.strictEqual(stack[0].source.path, mainLua, 'the top frame is in the file the breakpoint was set in');
  assert.strictEqual(stack[0].line, line);
  say(`stopped at ${stack[0].source.path}:${stack[0].line} in ${stack[0].name}, ${stack.length} frames`);

  const scopes = (await dc.scopesRequest({ frameId: stack[0].id })).body.scopes;
  assert.deepStrictEqual(scopes.map((s) => s.name), ['Locals', 'Upvalues', 'Globals']);
  const locals = (await dc.variablesRequest({ variablesReference: scopes[0].variablesReference })).body.variables;
  const dt = locals.find((v) => v.name === 'dt');
  assert.ok(dt && dt.type === 'number' && Number(dt.value) > 0, 'the local dt: ' + JSON.stringify(locals));
  say(`local dt = ${dt.value}`);
  const upvalues = (await dc.variablesRequest({ variablesReference: scopes[1].variablesReference })).body.variables;
  const state = upvalues.find((v) => v.name === 'state');
  assert.ok(state && state.variablesReference > 0, 'the upvalue state is a table: ' + JSON.stringify(upvalues));
  const fields = (await dc.variablesRequest({ variablesReference: state.variablesReference })).body.variables;
  const clock = fields.find((v) => v.name === 'clock');
  assert.ok(clock, 'state.clock is one of its fields');
  say(`upvalue state has ${fields.length} fields, clock = ${clock.value}`);

  await Promise.all([dc.nextRequest({ threadId: 1 }), dc.assertStoppedLocation('step', { path: mainLua, line: line + 1 })]);
  stack = (await dc.stackTraceRequest({ threadId: 1 })).body.stackFrames;
  say(`stepped over to line ${stack[0].line}`);

  const sum = await valueOf(dc, stack[0].id, 'state.clock - dt');
  assert.strictEqual(Number(sum), Number(clock.value), 'state.clock grew by dt on the stepped-over line');
  const scaled = Number(await valueOf(dc, stack[0].id, 'dt * 1000'));
  assert.ok(Math.abs(scaled - Number(dt.value) * 1000) < 1e-6, `dt * 1000 = ${scaled}`);
  await valueOf(dc, stack[0].id, 'dt = 0.5');
  assert.strictEqual(await valueOf(dc, stack[0].id, 'dt'), '0.5', 'an assignment writes the local back');
  say(`evaluated state.clock - dt = ${sum} in the frame, and set dt`);

  // step in and out of a call on a later line
  const source = require('fs').readFileSync(mainLua, 'utf8').split('\n');
  const callLine = source.findIndex((l, i) => i >= line && l.trim() === 'local now = tableNow()') + 1;
  assert.ok(callLine > line, 'the update calls tableNow');
  await dc.setBreakpointsRequest({ source: { path: mainLua }, breakpoints: [{ line: callLine }] });
  await Promise.all([dc.continueRequest({ threadId: 1 }), dc.assertStoppedLocation('breakpoint', { path: mainLua, line: callLine })]);
  await Promise.all([dc.stepInRequest({ threadId: 1 }), dc.waitForEvent('stopped')]);
  stack = (await dc.stackTraceRequest({ threadId: 1 })).body.stackFrames;
  assert.strictEqual(stack[0].name, 'tableNow', 'stepped into the call: ' + JSON.stringify(stack[0]));
  const inner = stack.length;
  await Promise.all([dc.stepOutRequest({ threadId: 1 }), dc.waitForEvent('stopped')]);
  stack = (await dc.stackTraceRequest({ threadId: 1 })).body.stackFrames;
  assert.strictEqual(stack.length, inner - 1, 'stepped out to the caller');
  assert.strictEqual(stack[0].line, callLine + 1, 'the caller goes on after the call');
  say(`stepped into tableNow and out to line ${stack[0].line}`);

  await dc.setBreakpointsRequest({ source: { path: mainLua }, breakpoints: [] });
  const frame = Number(await valueOf(dc, stack[0].id, 'PivraEngine.Time.frameCount'));
  await dc.continueRequest({ threadId: 1 });
  let later = frame;
  for (let i = 0; i < 200 && later < frame + 10; i++) {
    await new Promise((r) => setTimeout(r, 50));
    later = Number(await valueOf(dc, undefined, 'PivraEngine.Time.frameCount'));
  }
  assert.ok(later >= frame + 10, `the game goes on after continue: frame ${frame}, then ${later}`);
  say(`continued: frame ${frame} became ${later}`);

  // pause while the game runs: it stops in the next line of script that runs
  await Promise.all([dc.pauseRequest({ threadId: 1 }), dc.assertStoppedLocation('pause', {})]);
  say('paused the running game');
  await dc.continueRequest({ threadId: 1 });

  // break on error: a handler that fails once, added from the editor while the game runs
  await dc.setExceptionBreakpointsRequest({ filters: ['error'] });
  const errorStop = dc.waitForEvent('stopped');
  await valueOf(dc, undefined, "failOnce = true; UpdateBeat:Add(function(dt) if failOnce then failOnce = false local answer = 42 error('boom') end end)");
  stopped = await errorStop;
  assert.strictEqual(stopped.body.reason, 'exception');
  assert.match(stopped.body.text, /boom/);
  stack = (await dc.stackTraceRequest({ threadId: 1 })).body.stackFrames;
  assert.strictEqual(Number(await valueOf(dc, stack[0].id, 'answer')), 42, 'the failing frame is inspected where it failed');
  say(`stopped on the error "${stopped.body.description}" with its local answer = 42`);
  await dc.continueRequest({ threadId: 1 });
  const after = Number(await valueOf(dc, undefined, 'PivraEngine.Time.frameCount'));
  for (let i = 0; i < 200 && later < after + 10; i++) {
    await new Promise((r) => setTimeout(r, 50));
    later = Number(await valueOf(dc, undefined, 'PivraEngine.Time.frameCount'));
  }
  assert.ok(later >= after + 10, `the game goes on after the error: frame ${after}, then ${later}`);
  say(`the game went on after the error: frame ${after} became ${later}`);

  await dc.disconnectRequest({});
  await dc.stop();
}

main().then(() => process.exit(0), (e) => {
  console.error('failed: ' + (e && e.stack || e));
  process.exit(1);
});
