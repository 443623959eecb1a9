// Stops the running program at a breakpoint and holds it there: node hold-session.js PORT FILE LINE.
// Prints "stopped" once stopped; a line on standard input lets the game go on (the breakpoint
// cleared, continue, disconnect), then it prints "continued" and exits. Exits 1 on a failure.
'use strict';
const { DebugClient } = require('@vscode/debugadapter-testsupport');

const [port, file, line] = process.argv.slice(2);

async function main() {
  const dc = new DebugClient('node', 'unused', 'pivra');
  await dc.start(Number(port));
  const initialized = dc.waitForEvent('initialized', 30000);
  await dc.initializeRequest({ adapterID: 'pivra' });
  await dc.attachRequest({});
  await initialized;
  const stopped = dc.waitForEvent('stopped', 30000);
  await dc.setBreakpointsRequest({ source: { path: file }, breakpoints: [{ line: Number(line) }] });
  await dc.configurationDoneRequest();
  await stopped;
  console.log('stopped');
  await new Promise((resolve) => process.stdin.once('data', resolve));
  await dc.setBreakpointsRequest({ source: { path: file }, breakpoints: [] });
  await dc.continueRequest({ threadId: 1 });
  await dc.disconnectRequest({});
  await dc.stop();
  console.log('continued');
}

main().then(() => process.exit(0), (e) => {
  console.error('failed: ' + (e && e.stack || e));
  process.exit(1);
});
